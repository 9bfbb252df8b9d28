using System.Globalization;
using Dogfight.Desktop;
using Dogfight.Engine;
using Dogfight.Game;

namespace Dogfight.Bench;

/// <summary>
/// Whole rounds of the real game run headless in this process (embedded bucket on loopback, autoplay flying the
/// player's plane), so planes are shot down, explode, smoke and respawn. After the first round and the first
/// seconds of each later round, every frame of the round is weighed by the managed bytes it allocates; the
/// baseline is the same loop stepping an empty world.
/// </summary>
public sealed class RoundTableRows : ITableRows
{
    private const string RoundScene = FrameGameScene.Name;
    private const int WarmUpFramesPerRound = 120;
    private const int MeasuredRounds = 3;
    private const int MaxFrames = 60 * 60 * 20;

    public string Group => "round";

    public IEnumerable<TableRow> Measure(TableContext context)
    {
        var data = Directory.CreateTempSubdirectory("dogfight-bench-");
        // Only the first errors are kept (for the note): a sink that formats every line would weigh on the frames.
        var errors = new List<string>();
        using var log = Log.Subscribe((level, text) =>
        {
            lock (errors)
            {
                if (level == LogLevel.Error && errors.Count < 3)
                {
                    errors.Add(text);
                }
            }
        });
        using var server = BucketServer.Start(Path.Combine(context.Repository, "content", "bucket"));
        var settings = new GameSettings { ServerPath = server.BaseAddress.AbsoluteUri, DataDirectory = data.FullName };
        var world = GameBootstrap.Start(settings);
        try
        {
            var sample = Rounds(world, out var rounds, out var kills);
            var baseline = EmptyWorldBytesPerFrame();
            var frames = sample.Count;
            var allocating = sample.Count(b => b > 0);
            var note = rounds == 0
                ? "no round was measured: " + string.Join(" / ", errors)
                : string.Create(CultureInfo.InvariantCulture, $"{rounds} rounds, {kills} kills, {frames} frames; {allocating} frames allocate, largest {(frames > 0 ? sample.Max() : 0)} B");
            yield return new TableRow("round with deaths: bytes per frame", frames > 0 ? sample.Average() : double.NaN, baseline, "B", TableGoal.AtMost(0, "B"), note);
        }
        finally
        {
            world.Quit();
            data.Delete(recursive: true);
        }
    }

    /// <summary>Bytes each measured frame allocated, over <see cref="MeasuredRounds"/> rounds after a first one.</summary>
    private static List<long> Rounds(World world, out int rounds, out int kills)
    {
        var sample = new List<long>(MaxFrames);
        var seen = 0;
        var inRound = 0;
        rounds = 0;
        kills = 0;
        for (var frame = 0; frame < MaxFrames && seen <= MeasuredRounds; frame++)
        {
            // The autoplay driver stands in for the player's hands; only the game's own frame is weighed.
            AutoplayDrivers.BeforeFrame(world);
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(1f / 60);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var playing = world.Scenes.CurrentSceneName == RoundScene && UIGamePanel.Instance is { isGameOver: false };
            if (!playing)
            {
                if (inRound > 0)
                {
                    if (seen > 0)
                    {
                        rounds++;
                    }

                    seen++;
                }

                inRound = 0;
                continue;
            }

            inRound++;
            if (seen > 0 && inRound > WarmUpFramesPerRound)
            {
                sample.Add(bytes);
            }

            if (UIGamePanel.Instance is { } panel)
            {
                kills = Math.Max(kills, panel.countFriend + panel.countEnemy);
            }
        }

        return sample;
    }

    private static double EmptyWorldBytesPerFrame()
    {
        var world = World.Reset();
        return Dogfight.Bench.Measure.BytesPerCall(() => world.Step(1f / 60));
    }
}
