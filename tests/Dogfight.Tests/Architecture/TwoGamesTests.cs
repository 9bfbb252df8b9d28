/*
 * Runs two games at once in one process and checks that neither sees the other's state. The test
 * starts one thread per game; each thread runs Play, which builds its own GameRun, writes to
 * statics, steps some frames and returns a Seen record. A two-party barrier keeps the games in
 * step, so their writes and frames overlap instead of running one after the other. Assertions wait
 * until both threads have ended, and compare each record with its own inputs and with the other
 * game's.
 */
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Architecture;

/// <summary>Two whole games in one process, each on a thread of its own, at the same time.</summary>
public sealed class TwoGamesTests
{
    private sealed record Seen(
        World World,
        bool MainIsOwn,
        string Platform,
        int Seed,
        string AdvertId,
        float SpawnDelay,
        bool PausedInOwnWorld,
        IReadOnlyList<string> Lines);

    [Fact]
    public void Two_games_side_by_side_see_only_their_own_objects_settings_statics_and_log_lines()
    {
        using var together = new Barrier(2);
        var runs = new[] { (PlatformKind.Wechat, Seed: 11), (PlatformKind.Oppo, Seed: 22) };
        var seen = new Seen?[runs.Length];
        var failures = new Exception?[runs.Length];
        var threads = new Thread[runs.Length];
        for (var i = 0; i < runs.Length; i++)
        {
            // The lambda captures variables, not values, and a for loop has a single i, so without
            // this copy a thread could read i after it had moved on and write to the wrong slot.
            var index = i;
            var (platform, seed) = runs[i];
            threads[i] = new Thread(() =>
            {
                try
                {
                    seen[index] = Play(platform, seed, together);
                }
                catch (Exception ex)
                {
                    failures[index] = ex;
                    // A failed game leaves the barrier, so the other one is not left waiting for a
                    // signal that will never come.
                    together.RemoveParticipant();
                }
            });
            threads[i].Name = "game " + platform;

            // Each game's thread starts with no world of the test's: it makes its own.
            threads[i].UnsafeStart();
        }

        foreach (var thread in threads)
        {
            Assert.True(thread.Join(TimeSpan.FromMinutes(2)), $"{thread.Name} did not finish");
        }

        // Checked before seen is read: a slot there stays null when its game threw.
        Assert.All(failures, f => Assert.True(f is null, f?.ToString()));
        var (first, second) = (seen[0]!, seen[1]!);
        Assert.NotSame(first.World, second.World);
        for (var i = 0; i < runs.Length; i++)
        {
            var game = seen[i]!;
            var other = seen[1 - i]!;
            Assert.True(game.MainIsOwn, $"{runs[i].Item1}: GameObject.Find(\"Main\") gave another world's object");
            Assert.Equal(runs[i].Item1, game.Platform);
            Assert.Equal(runs[i].Seed, game.Seed);
            Assert.Equal("ad-" + runs[i].Item1, game.AdvertId);
            // Seeds 11 and 22 give 1.1 and 2.2; Play does the same float division, so exact
            // equality holds.
            Assert.Equal(runs[i].Seed / 10f, game.SpawnDelay);
            // Only the first run, Wechat, opens the pause overlay, so the second must still be
            // unpaused.
            Assert.Equal(i == 0, game.PausedInOwnWorld);
            Assert.Contains(game.Lines, l => l.Contains("game " + runs[i].Item1 + " says hello", StringComparison.Ordinal));
            Assert.DoesNotContain(game.Lines, l => l.Contains("game " + other.Platform + " says hello", StringComparison.Ordinal));
            Assert.Contains(game.Lines, l => l.Contains("Scene loaded: FrameStart", StringComparison.Ordinal));
        }
    }

    // One game, from start to its first screen, with its statics set between frames while the other game runs.
    private static Seen Play(string platform, int seed, Barrier together)
    {
        using var run = new GameRun(platform, s => s.Seed = seed);
        run.StepUntilLogged("Scene loaded: FrameStart");
        together.SignalAndWait();

        Log.Info($"game {platform} says hello");
        OVManager.ADIDReward = "ad-" + platform;
        FlightView.DeleySpawnTime = seed / 10f;
        if (platform == PlatformKind.Wechat)
        {
            PauseOverlay.Instance?.Open();
        }

        // Both games have written their statics before either steps on, so a shared static would
        // already hold one game's value for both.
        together.SignalAndWait();
        run.Step(30);
        together.SignalAndWait();

        // Evaluated on the game's own thread and before run is disposed, once both games have
        // finished their 30 steps.
        return new Seen(
            run.World,
            GameObject.Find("Main")?.World == run.World,
            GameSettings.Current.PlatformType,
            GameSettings.Current.Seed,
            OVManager.ADIDReward,
            FlightView.DeleySpawnTime,
            run.World.Time.Paused,
            run.Log.Lines);
    }
}
