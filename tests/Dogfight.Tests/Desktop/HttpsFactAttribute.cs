namespace Dogfight.Tests.Desktop;

/// <summary>
/// A test that serves a bucket from a real HTTPS web server (nginx): skipped, saying why, when nginx is not
/// installed, except where DOGFIGHT_REQUIRE_HTTPS is set (CI), where a missing server fails the test instead.
/// </summary>
public sealed class HttpsFactAttribute : FactAttribute
{
    public HttpsFactAttribute()
    {
        if (HttpsBucket.FindNginx() is null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DOGFIGHT_REQUIRE_HTTPS")))
        {
            Skip = "nginx is not installed (apt-get install nginx): the HTTPS bucket tests serve the bucket with it; .ci/run installs it";
        }
    }
}
