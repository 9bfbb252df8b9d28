using System.Globalization;
using Dogfight.Desktop;
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Kit;

namespace Dogfight.Bench;

/// <summary>
/// Whole rounds of the real game run headless in this process (embedded bucket on loopback, autoplay flying the
/// player's plane), so planes are shot down, explode, smoke and respawn. Every frame of the game's own step from its
/// start-up on is weighed by the managed bytes it allocates on this thread (the figure) and on all threads (in the
/// note): the menus and the matching screen, the first round, each round's first seconds and its game-over frames
/// included; the note also gives the round frames alone. The baseline is the same loop stepping an empty world.
/// </summary>
public sealed class RoundTableRows : ITableRows
{
    private const string RoundScene = FrameGameScene.Name;
    private const int MeasuredRounds = 4;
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
            var sample = Frames(world, tally);
            var baseline = EmptyWorldBytesPerFrame();
            var frames = sample.Count;
            var allocating = sample.Count(b => b > 0);
            var note = tally.Rounds == 0
                ? "no round was measured: " + string.Join(" / ", errors)
                : string.Create(
                    CultureInfo.InvariantCulture,
                    $"{tally.Rounds} rounds, {tally.Kills} kills, {tally.Down} planes shot down or crashed; {frames} frames, {allocating} of them allocate, largest {(frames > 0 ? sample.Max() : 0)} B; the {tally.RoundFrames} round frames alone {(tally.RoundFrames > 0 ? (double)tally.RoundBytes / tally.RoundFrames : 0):0.##} B per frame; all threads {(frames > 0 ? (double)tally.AllThreads / frames : 0):0.##} B per frame");
            yield return new TableRow("round with deaths: bytes per frame", frames > 0 ? sample.Average() : double.NaN, baseline, "B", TableGoal.AtMost(0, "B"), note);
        }
        finally
        {
            world.Quit();
            data.Delete(recursive: true);
        }
    }

    /// <summary>Bytes each frame of the game's step allocated, from start-up until <see cref="MeasuredRounds"/> rounds have ended.</summary>
    private static List<long> Frames(World world, Tally tally)
    {
        var sample = new List<long>(MaxFrames);
        var inRound = false;
        var roundKills = 0;
        Battlefield? field = null;
        Action<PlaneFlight> down = _ => tally.Down++;
        for (var frame = 0; frame < MaxFrames && tally.Rounds < MeasuredRounds; frame++)
        {
            // The autoplay driver stands in for the player's hands; only the game's own frame is weighed.
            AutoplayDrivers.BeforeFrame(world);
            if (Battlefield.Existing(world) is { } current && current != field)
            {
                field = current;
                field.PlaneDown += down;
            }

            var beforeAll = GC.GetTotalAllocatedBytes(precise: true);
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(1f / 60);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            tally.AllThreads += GC.GetTotalAllocatedBytes(precise: true) - beforeAll;
            sample.Add(bytes);

            // A round lasts from its scene's first frame to the last before another scene: game-over frames too.
            var round = world.Scenes.CurrentSceneName == RoundScene;
            if (round)
            {
                tally.RoundFrames++;
                tally.RoundBytes += bytes;
                if (UIGamePanel.Instance is { } panel)
                {
                    roundKills = panel.countFriend + panel.countEnemy;
                }
            }
            else if (inRound)
            {
                tally.Rounds++;
                tally.Kills += roundKills;
                roundKills = 0;
            }

            inRound = round;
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

        public int RoundFrames { get; set; }

        public long RoundBytes { get; set; }
    }
}
