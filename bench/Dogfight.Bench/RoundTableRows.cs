using System.Globalization;
using System.Text;
using Dogfight.Desktop;
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Kit;

namespace Dogfight.Bench;

/// <summary>
/// Whole rounds of the real game run headless in this process (embedded bucket on loopback, autoplay flying the
/// player's plane and pressing the screens' buttons), so planes are shot down, explode, smoke and respawn. Every
/// frame of the game's own step from its start-up through <see cref="MeasuredRounds"/> rounds is weighed by the
/// managed bytes it allocates on this thread: the menus, the matching screen, each round's first seconds and its
/// game-over frames included. Two figures: every frame (loads too), for information, and the steady frames, every
/// frame that loads no scene and is not start-up's own (the Launch scene), which must allocate nothing. The
/// baseline is the same loop stepping an empty world.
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
            var tally = Frames(world);
            var baseline = EmptyWorldBytesPerFrame();
            if (tally.Rounds == 0)
            {
                var why = "no round was measured: " + string.Join(" / ", errors);
                yield return new TableRow("round: bytes per frame, every frame", double.NaN, baseline, "B", TableGoal.None, why);
                yield return new TableRow("round: bytes per steady frame", double.NaN, baseline, "B", TableGoal.AtMost(0, "B"), why);
                yield break;
            }

            var all = tally.Frames.Count;
            var steady = tally.Frames.Where(f => f.Kind == FrameKind.Steady).ToList();
            yield return new TableRow(
                "round: bytes per frame, every frame",
                tally.Frames.Average(f => (double)f.Bytes),
                baseline,
                "B",
                TableGoal.None,
                string.Create(CultureInfo.InvariantCulture, $"information, loads included: {tally.Rounds} rounds, {tally.Kills} kills, {tally.Down} planes shot down or crashed; {all} frames, {tally.Frames.Count(f => f.Bytes > 0)} of them allocate; {LoadNote(tally.Frames)}; the {tally.RoundFrames} round frames alone {(double)tally.RoundBytes / Math.Max(1, tally.RoundFrames):0.##} B per frame; all threads {(double)tally.AllThreads / all:0.##} B per frame"));
            yield return new TableRow(
                "round: bytes per steady frame",
                steady.Count > 0 ? steady.Average(f => (double)f.Bytes) : double.NaN,
                baseline,
                "B",
                TableGoal.AtMost(0, "B"),
                SteadyNote(steady));
        }
        finally
        {
            world.Quit();
            data.Delete(recursive: true);
        }
    }

    /// <summary>Every frame of the game's step from start-up until <see cref="MeasuredRounds"/> rounds have ended.</summary>
    private static Tally Frames(World world)
    {
        var tally = new Tally();
        var inRound = false;
        var roundKills = 0;
        var loaded = false;
        Battlefield? field = null;
        Action<PlaneFlight> down = _ => tally.Down++;
        Action<string> onLoad = _ => loaded = true;
        world.Scenes.SceneLoaded += onLoad;
        try
        {
            for (var frame = 0; frame < MaxFrames && tally.Rounds < MeasuredRounds; frame++)
            {
                // The autoplay driver stands in for the player's hands; only the game's own frame is weighed.
                AutoplayDrivers.BeforeFrame(world);
                if (Battlefield.Existing(world) is { } current && current != field)
                {
                    field = current;
                    field.PlaneDown += down;
                }

                loaded = false;
                var beforeAll = GC.GetTotalAllocatedBytes(precise: true);
                var before = GC.GetAllocatedBytesForCurrentThread();
                world.Step(1f / 60);
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                tally.AllThreads += GC.GetTotalAllocatedBytes(precise: true) - beforeAll;

                var scene = world.Scenes.CurrentSceneName;
                var kind = loaded ? FrameKind.Load : scene == LaunchScene.Name ? FrameKind.Startup : FrameKind.Steady;
                tally.Frames.Add(new FrameBytes(scene, kind, bytes));

                // A round lasts from its scene's first frame to the last before another scene: game-over frames too.
                var round = scene == RoundScene;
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
        }
        finally
        {
            world.Scenes.SceneLoaded -= onLoad;
        }

        return tally;
    }

    // What start-up and each scene's loads cost, per scene: "FrameGame 4 loads, 0.56 to 5.3 MB (1.7 MB each)".
    private static string LoadNote(List<FrameBytes> frames)
    {
        var startup = frames.Where(f => f.Kind == FrameKind.Startup).ToList();
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"start-up (the Launch scene's {startup.Count} frames) {Size(startup.Sum(f => f.Bytes))}; scene loads:");
        foreach (var scene in frames.Where(f => f.Kind == FrameKind.Load).GroupBy(f => f.Scene))
        {
            var loads = scene.Select(f => f.Bytes).ToList();
            text.Append(CultureInfo.InvariantCulture, $" {scene.Key} {loads.Count}× {Size(loads.Min())} to {Size(loads.Max())} ({Size((long)loads.Average())} a load);");
        }

        return text.ToString().TrimEnd(';');
    }

    // Which steady frames allocate, by scene, largest first, so a regression names where to look.
    private static string SteadyNote(List<FrameBytes> steady)
    {
        var allocating = steady.Where(f => f.Bytes > 0).ToList();
        if (allocating.Count == 0)
        {
            return string.Create(CultureInfo.InvariantCulture, $"goal: steady frames allocate nothing. {steady.Count} steady frames (no scene loaded, not start-up's), none allocates");
        }

        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"goal: steady frames allocate nothing. {steady.Count} steady frames (no scene loaded, not start-up's), {allocating.Count} allocate, largest {allocating.Max(f => f.Bytes)} B:");
        foreach (var scene in allocating.GroupBy(f => f.Scene))
        {
            text.Append(CultureInfo.InvariantCulture, $" {scene.Key} {string.Join(", ", scene.Select(f => f.Bytes.ToString(CultureInfo.InvariantCulture) + " B"))};");
        }

        return text.ToString().TrimEnd(';');
    }

    private static string Size(long bytes) => bytes switch
    {
        >= 1 << 20 => string.Create(CultureInfo.InvariantCulture, $"{bytes / (double)(1 << 20):0.##} MB"),
        >= 1 << 10 => string.Create(CultureInfo.InvariantCulture, $"{bytes / 1024.0:0.#} KB"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{bytes} B"),
    };

    private static double EmptyWorldBytesPerFrame()
    {
        var world = World.Reset();
        return Dogfight.Bench.Measure.BytesPerCall(() => world.Step(1f / 60));
    }

    private enum FrameKind
    {
        /// <summary>A frame of start-up's own scene (the chain that fetches and binds the scripts).</summary>
        Startup,

        /// <summary>A frame that built a scene.</summary>
        Load,

        /// <summary>Any other frame: it must allocate nothing.</summary>
        Steady,
    }

    private readonly record struct FrameBytes(string Scene, FrameKind Kind, long Bytes);

    private sealed class Tally
    {
        public List<FrameBytes> Frames { get; } = new(MaxFrames);

        public int Rounds { get; set; }

        public int Kills { get; set; }

        public int Down { get; set; }

        public long AllThreads { get; set; }

        public int RoundFrames { get; set; }

        public long RoundBytes { get; set; }
    }
}
