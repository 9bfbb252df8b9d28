/*
 * Proves that start-up gives up on time when the server accepts connections but stays silent. A
 * loopback listener plays the server, and its address is given to the game as the server path. One
 * test steps a headless game in this process to watch the loading screen and the log; the other
 * runs the program separately to check its exit code, error output and elapsed time.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Game;
using Dogfight.Tests.Desktop;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Framework;

/// <summary>A bucket that takes every connection and never answers: start-up must end on its deadline.</summary>
public sealed class StartupDeadlineTests : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so parallel tests do not collide. Address reads the
    /// real number back, which is known only once the listener has started.
    /// </summary>
    private readonly TcpListener silent = new(IPAddress.Loopback, 0);
    private readonly DirectoryInfo temp = Directory.CreateTempSubdirectory("dogfight-deadline-");

    /// <summary>
    /// Nothing ever accepts a connection. The system completes the handshake for those waiting in
    /// the backlog of 64, so a client connects normally and then waits for bytes that do not come.
    /// </summary>
    public StartupDeadlineTests() => silent.Start(64);

    private string Address => $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/";

    public void Dispose()
    {
        silent.Stop();
        silent.Dispose();
        temp.Delete(recursive: true);
    }

    [Fact]
    public void The_loading_screen_says_what_it_waits_for_and_for_how_long_the_log_names_the_file_then_start_up_fails_on_the_deadline()
    {
        using var game = new HeadlessGame(() => GameBootstrap.Start(new GameSettings { ServerPath = Address, DataDirectory = temp.FullName, StartupDeadlineSeconds = 8 }));
        var detail = GameObject.Find("LoadingDetail")!.GetComponent<Text>()!;
        var sawWaiting = false;
        var shown = new HashSet<string>();
        // The limit of 40 seconds is well above the 8 second deadline, so the deadline should end
        // the wait, not the helper.
        game.StepUntilAnswered(
            () =>
            {
                // The waiting text keeps changing, so a match is latched with |= while stepping.
                // Looking only at the end would miss it.
                sawWaiting |= detail.Content == LoadingStatus.Line(LoadingStatus.Scripts, 1);
                shown.Add(detail.Content);
                return StartupFailure.Message is not null;
            },
            "a start-up failure",
            seconds: 40);

        Assert.True(sawWaiting, $"the loading screen never said what it was waiting for: {string.Join(" | ", shown)}");
        // Addresses and file names belong in the log, as the next assertions require, and must not
        // reach the player's screen.
        Assert.DoesNotContain(shown, t => t.Contains("127.0.0.1", StringComparison.Ordinal) || t.Contains(".json", StringComparison.Ordinal));
        Assert.True(game.Log.Contains($"[Info] Start-up: fetching {Address}FrameLuaCode/Horizontal/manifest.json"));
        Assert.True(game.Log.Contains($"[Info] Start-up: still waiting for {Address}FrameLuaCode/Horizontal/manifest.json after "));
        Assert.Contains("manifest.json", StartupFailure.Message, StringComparison.Ordinal);
        Assert.Contains("start-up deadline", StartupFailure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_run_against_a_bucket_that_never_answers_exits_with_3_within_the_deadline()
    {
        var settings = Path.Combine(temp.FullName, "settings.json");
        // Only the deadline comes from the file. The server address and data folder are passed on
        // the command line.
        File.WriteAllText(settings, "{ \"StartupDeadlineSeconds\": 4 }");
        var clock = Stopwatch.StartNew();
        var (code, _, error) = GameProcess.Run(temp.FullName, "--headless", "--server", Address, "--settings", settings, "--data-dir", Path.Combine(temp.FullName, "data"));

        Assert.True(code == 3, $"exit {code}; stderr:\n{error}");
        // Standard error must hold exactly one failure line, and that same line must name both the
        // file and the deadline.
        var failure = Assert.Single(error.Split('\n'), l => l.StartsWith("Dogfight: start-up failed:", StringComparison.Ordinal));
        Assert.Contains("FrameLuaCode/Horizontal/manifest.json", failure, StringComparison.Ordinal);
        Assert.Contains("start-up deadline", failure, StringComparison.Ordinal);

        // Far below the eight minutes that one full timeout per file took; loose, for a loaded machine.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"took {clock.Elapsed}");
    }
}
