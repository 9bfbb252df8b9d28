/*
 * Starts the game as a separate headless process with autoplay and judges it by its exit code and
 * log file. The expected log lines are looked up in a chain, each search beginning where the last
 * one ended, so they must appear in that order: SDK start, start scene, end scene, interstitial
 * shown and closed, matching scene.
 */
using Dogfight.Game;
using Dogfight.Tests.Desktop;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Platform;

/// <summary>The program run headless on 233 as a player would start it.</summary>
public sealed class MetaRunTests : IDisposable
{
    /// <summary>
    /// Holds both the log and the data directory, so a run leaves nothing behind once Dispose has
    /// deleted it.
    /// </summary>
    private readonly DirectoryInfo temp = Directory.CreateTempSubdirectory("dogfight-233-");

    public void Dispose() => temp.Delete(recursive: true);

    [Fact]
    public void An_autoplayed_run_initialises_the_sdk_first_and_gets_past_the_end_screen_interstitial_without_an_error()
    {
        var log = Path.Combine(temp.FullName, "run.log");
        var (code, _, error) = GameProcess.Run(temp.FullName, "--platform", PlatformKind.Meta, "--headless", "--autoplay", "--quick",
            "--frames", "2500", "--log", log, "--data-dir", Path.Combine(temp.FullName, "data"));

        Assert.True(code == 0, $"exit {code}; stderr:\n{error}");
        var lines = File.ReadAllLines(log).ToList();
        // Looks for an exact line at or after the given index and returns its position, which
        // callers pass on as the next start. A missing line fails with the whole log in the
        // message.
        int At(string line, int from = 0)
        {
            var i = lines.FindIndex(from, l => l == line);
            Assert.True(i >= 0, $"no \"{line}\" after line {from} in:\n{string.Join('\n', lines)}");
            return i;
        }

        var init = At("[Info] 233 advert SDK: initialised with app key \"skyace\"");
        var end = At("[Info] Scene loaded: FrameEnd", At("[Info] Scene loaded: FrameStart", init));
        var closed = At("[Info] 233 advert SDK: Interstitial at position 1002383 closed", At("[Info] 233 advert SDK: Interstitial at position 1002383 shown", end));
        At("[Info] Scene loaded: FrameMatching", closed);
        Assert.DoesNotContain(lines, l => l.StartsWith("[Error]", StringComparison.Ordinal));
    }
}
