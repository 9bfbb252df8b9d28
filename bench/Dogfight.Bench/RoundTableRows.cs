using System.Globalization;
using Dogfight.Desktop;
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Kit;

namespace Dogfight.Bench;

/// <summary>
/// Whole rounds of the real game run headless in this process (embedded bucket on loopback, autoplay flying the
/// player's plane), so planes are shot down, explode, smoke and respawn. After the first round and the first
/// seconds of each later round, every frame of the round is weighed by the managed bytes it allocates on this
/// thread (the figure) and on all threads (in the note); the baseline is the same loop stepping an empty world.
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
            var tally = new Tally();
            var sample = Rounds(world, tally);
            var baseline = EmptyWorldBytesPerFrame();
            var frames = sample.Count;
            var allocating = sample.Count(b => b > 0);
            var note = tally.Rounds == 0
                ? "no round was measured: " + string.Join(" / ", errors)
                : string.Create(
                    CultureInfo.InvariantCulture,
                    $"{tally.Rounds} rounds, {tally.Kills} kills, {tally.Down} planes shot down or crashed, {frames} frames; {allocating} frames allocate, largest {(frames > 0 ? sample.Max() : 0)} B; all threads {(frames > 0 ? (double)tally.AllThreads / frames : 0):0.##} B per frame");
            yield return new TableRow("round with deaths: bytes per frame", frames > 0 ? sample.Average() : double.NaN, baseline, "B", TableGoal.AtMost(0, "B"), note);
        }
        finally
        {
            world.Quit();
            data.Delete(recursive: true);
        }
    }

    /// <summary>Bytes each measured frame allocated, over <see cref="MeasuredRounds"/> rounds after a first one.</summary>
    private static List<long> Rounds(World world, Tally tally)
    {
        var sample = new List<long>(MaxFrames);
        var seen = 0;
        var inRound = 0;
        var roundKills = 0;
        Battlefield? field = null;
        var measuring = false;
        Action<PlaneFlight> down = _ => tally.Down += measuring ? 1 : 0;
        for (var frame = 0; frame < MaxFrames && seen <= MeasuredRounds; frame++)
        {
            // The autoplay driver stands in for the player's hands; only the game's own frame is weighed.
            AutoplayDrivers.BeforeFrame(world);
            if (Battlefield.Existing(world) is { } current && current != field)
            {
                field = current;
                field.PlaneDown += down;
            }

            measuring = seen > 0 && inRound >= WarmUpFramesPerRound;
            var beforeAll = GC.GetTotalAllocatedBytes(precise: true);
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(1f / 60);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var allThreads = GC.GetTotalAllocatedBytes(precise: true) - beforeAll;
            var playing = world.Scenes.CurrentSceneName == RoundScene && UIGamePanel.Instance is { isGameOver: false };
            if (!playing)
            {
                if (inRound > 0)
                {
                    if (seen > 0)
                    {
                        tally.Rounds++;
                        tally.Kills += roundKills;
                    }

                    seen++;
                }

                inRound = 0;
                roundKills = 0;
                continue;
            }

            inRound++;
            if (seen > 0 && inRound > WarmUpFramesPerRound)
            {
                sample.Add(bytes);
                tally.AllThreads += allThreads;
            }

            if (UIGamePanel.Instance is { } panel)
            {
                roundKills = panel.countFriend + panel.countEnemy;
            }
        }

        return sample;
    }

    private static double EmptyWorldBytesPerFrame()
    {
        var world = World.Reset();
        return Dogfight.Bench.Measure.BytesPerCall(() => world.Step(1f / 60));
    }

    private sealed class Tally
    {
        public int Rounds { get; set; }

        public int Kills { get; set; }

        public int Down { get; set; }

        public long AllThreads { get; set; }
    }
}
