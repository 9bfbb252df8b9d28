/*
 * Runs the game as a separate process, without a window, against a bucket served over HTTPS, and
 * judges it by exit code, log and standard error. The class fixture makes the web server on first
 * use and both tests share it along with its folder, so each run has a data folder of its own. One
 * test has the game trust the server's certificate and expects the start screen; the other
 * withholds that trust and expects start-up to fail.
 */
using Dogfight.Game;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Desktop;

/// <summary>The game against a bucket on a real HTTPS web server, as it runs against a published bucket.</summary>
public sealed class HttpsBucketTests : IClassFixture<HttpsBucketTests.Server>
{
    private readonly Server server;

    public HttpsBucketTests(Server server) => this.server = server;

    [HttpsFact]
    public void The_game_reaches_the_start_screen_on_wechat_and_oppo_from_a_bucket_served_over_https()
    {
        foreach (var platform in new[] { PlatformKind.Wechat, PlatformKind.Oppo })
        {
            var bucket = server.Bucket;
            // Both runs use the same folder, so the platform in the name keeps the second from
            // mixing its log with the first.
            var log = Path.Combine(bucket.Folder, $"run-{platform}.log");
            // The key in a settings file on one kind, on the command line on the other.
            string[] key = platform == PlatformKind.Wechat
                ? ["--settings", bucket.WriteSettings(platform)]
                : ["--platform", platform, "--script-key", bucket.PublicKey];
            var (code, _, error) = GameProcess.RunWith(
                bucket.TrustingEnvironment,
                bucket.Folder,
                ["--headless", "--frames", "900", "--server", bucket.BaseAddress, .. key, "--data-dir", Path.Combine(bucket.Folder, $"data-{platform}"), "--log", log]);

            var lines = File.Exists(log) ? File.ReadAllLines(log) : [];
            // Put together before the checks, so that a failed exit code shows the log and the
            // server's side as well. A run that died before making its log gives an empty list
            // here instead of an exception.
            var context = $"{platform}: exit {code}; stderr:\n{error}\nlog:\n{string.Join('\n', lines)}\nserver:\n{bucket.ServerLog}";
            Assert.True(code == 0, context);
            Assert.Contains("[Info] Scene loaded: FrameStart", lines);
            // Exactly one line must name both this bucket as the source of the scripts and the
            // fingerprint of the key given above, which shows that the key arrived by either
            // route.
            Assert.Single(lines, l => l.StartsWith($"[Info] FrameLuaManager: scripts from {bucket.BaseAddress}FrameLuaCode/", StringComparison.Ordinal)
                && l.EndsWith($"signed with the key {ScriptManifest.Fingerprint(bucket.PublicKey)}", StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.StartsWith("[Error]", StringComparison.Ordinal) || l.Contains("refused", StringComparison.Ordinal));
        }
    }

    [HttpsFact]
    public void A_certificate_the_game_does_not_trust_ends_start_up_with_exit_3_naming_the_problem()
    {
        var bucket = server.Bucket;
        // The key is supplied through the settings as in the run that works, so the certificate is
        // what stands in the way.
        var (code, _, error) = GameProcess.RunWith(
            bucket.UntrustingEnvironment,
            bucket.Folder,
            "--headless", "--frames", "900", "--server", bucket.BaseAddress, "--settings", bucket.WriteSettings(PlatformKind.Oppo),
            "--data-dir", Path.Combine(bucket.Folder, "data-untrusted"));

        Assert.True(code == 3, $"exit {code}; stderr:\n{error}");
        // With no such line the text is empty, so the next check fails and shows the standard
        // error.
        var failure = error.Split('\n').FirstOrDefault(l => l.StartsWith("Dogfight: start-up failed:", StringComparison.Ordinal)) ?? "";
        Assert.True(failure.Contains("The remote certificate is invalid because of errors in the certificate chain", StringComparison.Ordinal), $"stderr:\n{error}");
    }

    /// <summary>One web server for the class: starting it and publishing the bucket is the slow part.</summary>
    public sealed class Server : IDisposable
    {
        /// <summary>
        /// Nothing is started until a test asks for the bucket, so making the fixture costs nothing
        /// when both tests are skipped.
        /// </summary>
        private readonly Lazy<HttpsBucket> bucket = new(() => new HttpsBucket());

        public HttpsBucket Bucket => bucket.Value;

        public void Dispose()
        {
            // Reading Value here unasked would start a web server only to stop it.
            if (bucket.IsValueCreated)
            {
                bucket.Value.Dispose();
            }
        }
    }
}
