using System.Runtime.CompilerServices;

namespace Dogfight.Tests.Desktop;

/// <summary>
/// A test that serves a bucket from a real HTTPS web server (nginx): skipped when it would run, saying why, when
/// nginx is not installed, except where DOGFIGHT_REQUIRE_HTTPS is set (CI), where a missing server fails the test.
/// </summary>
public sealed class HttpsFactAttribute : FactAttribute
{
    public HttpsFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        SkipType = typeof(HttpsFactAttribute);
        SkipWhen = nameof(NoServer);
        Skip = "nginx is not installed (apt-get install nginx): the HTTPS bucket tests serve the bucket with it; .ci/run installs it";
    }

    /// <summary>Read by the runner just before each test runs.</summary>
    public static bool NoServer =>
        HttpsBucket.FindNginx() is null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DOGFIGHT_REQUIRE_HTTPS"));
}
