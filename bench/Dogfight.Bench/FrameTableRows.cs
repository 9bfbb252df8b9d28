/*
 * Runs the game and then the bare scene as separate processes, one after the other, and turns
 * their frame logs into table rows. Measure is an iterator: both runs finish and both logs are in
 * memory before the first measured row is yielded. Times and Busy pick one scene's values from a
 * log, and the local Row function pairs the game's percentile with the bare scene's. A missing
 * display or game build gives one unmeasured row instead of an exception.
 */
using System.Globalization;

namespace Dogfight.Bench;

/// <summary>
/// Frame times of the window over a whole round, from the game's per-frame log: the game started with autoplay at
/// the benchmark's size (1920×1080 unless --size says otherwise) until its end screen shows, then the bare raylib
/// scene (<see cref="BareScene"/>) over a round of the same meshes. One row per scene of the game, and the flight
/// scene's p50, p99 and longest frame beside the bare scene's.
/// </summary>
public sealed class FrameTableRows : ITableRows
{
    /// <summary>
    /// Serves both as the goal's limit and as the threshold for counting slow frames; the count is
    /// strict, so a frame of exactly 20 ms is not slow.
    /// </summary>
    private const double SlowMs = 20;
    /// <summary>
    /// Applies to each process separately, so the two runs together can take up to twenty minutes.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(10);

    public string Group => "frames";

    public IEnumerable<TableRow> Measure(TableContext context)
    {
        // Shared by the unmeasured rows and the final one, so the figure keeps its name in the
        // table whether or not it could be taken.
        const string rowName = "flight scene: longest frame";
        if (!TableContext.HasDisplay)
        {
            yield return TableRow.NotMeasured(rowName, TableGoal.AtMost(SlowMs, "ms"), "needs a display: run under xvfb-run -s \"-screen 0 1920x1080x24\"");
            yield break;
        }

        if (!File.Exists(context.GameExecutable))
        {
            yield return TableRow.NotMeasured(rowName, TableGoal.AtMost(SlowMs, "ms"), $"build the game first ({context.GameExecutable} missing)");
            yield break;
        }

        var width = context.Width.ToString(CultureInfo.InvariantCulture);
        var height = context.Height.ToString(CultureInfo.InvariantCulture);
        // Taken before either process starts, so the note can set the machine's load beforehand
        // against the load after both runs.
        var loadBefore = TableContext.Load();
        var folder = Directory.CreateTempSubdirectory("dogfight-bench-");
        List<GameProcess.FrameLine> game;
        List<GameProcess.FrameLine> bare;
        try
        {
            var gameLog = Path.Combine(folder.FullName, "game.txt");
            // The data directory lies in the fresh temporary folder, so each run starts with an
            // empty one and it is deleted with the logs.
            var process = GameProcess.Start(context.GameExecutable, ["--autoplay", "--width", width, "--height", height, "--frame-log", gameLog, "--data-dir", Path.Combine(folder.FullName, "data")]);
            // Stops the game on return, whether the scene appeared, the game exited or time ran
            // out, so the log is no longer growing when it is read.
            GameProcess.WaitForScene(process, gameLog, "FrameEnd", Limit);
            game = GameProcess.Read(gameLog);

            var bareLog = Path.Combine(folder.FullName, "bare.txt");
            var bareProcess = GameProcess.Start(TableContext.BenchExecutable, ["bare-scene", width, height, bareLog]);
            // The bare scene ends by itself after its round, so a plain wait is enough. Stop then
            // kills it if the limit passed and disposes the process in either case.
            bareProcess.WaitForExit((int)Limit.TotalMilliseconds);
            GameProcess.Stop(bareProcess);
            bare = GameProcess.Read(bareLog);
        }
        finally
        {
            folder.Delete(recursive: true);
        }

        var size = $"{width}×{height}";
        // These names must match the first field of the log lines; BareScene writes "bare". A name
        // that does not occur gives an empty list, not an error.
        var flight = Times(game, "FrameGame");
        var baseline = Times(bare, "bare");
        // DefaultIfEmpty supplies NaN for an empty log, where Max alone would throw; the
        // first-frames row below relies on the same trick.
        var note = string.Create(
            CultureInfo.InvariantCulture,
            $"{size}, {flight.Count} frames ({flight.Count(f => f > SlowMs)} over {SlowMs} ms), bare: {baseline.Count} frames ({baseline.Count(f => f > SlowMs)} over, longest {baseline.DefaultIfEmpty(double.NaN).Max():0.0} ms); {loadBefore}, after: {TableContext.Load()}");
        yield return Row("flight scene: p50 frame", 0.5, TableGoal.None, "");
        yield return Row("flight scene: p99 frame", 0.99, TableGoal.AtMost(SlowMs, "ms"), "");
        yield return Row(rowName, 1, TableGoal.AtMost(SlowMs, "ms"), note);
        // The frames right after the scene change get a row of their own, since a few slow ones
        // can vanish in a percentile over the whole round.
        yield return new TableRow(
            "flight scene: first 3 frames, longest",
            flight.Take(3).DefaultIfEmpty(double.NaN).Max(),
            baseline.Take(3).DefaultIfEmpty(double.NaN).Max(),
            "ms",
            TableGoal.None,
            string.Create(CultureInfo.InvariantCulture, $"game {string.Join(", ", flight.Take(3).Select(f => f.ToString("0.0", CultureInfo.InvariantCulture)))} ms, bare {string.Join(", ", baseline.Take(3).Select(f => f.ToString("0.0", CultureInfo.InvariantCulture)))} ms"));

        // The time each frame spent before the buffer swap: the CPU's share, less shaken by a busy machine's
        // rasteriser threads than the whole frame.
        var flightBusy = Busy(game, "FrameGame");
        var bareBusy = Busy(bare, "bare");
        yield return new TableRow("flight scene: p50 CPU time", Dogfight.Bench.Measure.Percentile(flightBusy, 0.5), Dogfight.Bench.Measure.Percentile(bareBusy, 0.5), "ms", TableGoal.None, "before the buffer swap");
        yield return new TableRow("flight scene: p99 CPU time", Dogfight.Bench.Measure.Percentile(flightBusy, 0.99), Dogfight.Bench.Measure.Percentile(bareBusy, 0.99), "ms", TableGoal.None, "before the buffer swap");
        // The bare scene logs only the round, so the game's other scenes have no baseline and are
        // reported without a goal.
        foreach (var scene in game.Select(l => l.Scene).Distinct().Where(s => s != "FrameGame"))
        {
            var times = Times(game, scene);
            yield return new TableRow(
                $"{scene}: p99 frame",
                Dogfight.Bench.Measure.Percentile(times, 0.99),
                null,
                "ms",
                TableGoal.None,
                string.Create(CultureInfo.InvariantCulture, $"{times.Count} frames: p50 {Dogfight.Bench.Measure.Percentile(times, 0.5):0.0}, max {times.DefaultIfEmpty(double.NaN).Max():0.0} ms, {times.Count(f => f > SlowMs)} over {SlowMs} ms"));
        }

        // Uses the same fraction on both sides so that the ratio compares like with like; a
        // fraction of 1 stands for the longest frame.
        TableRow Row(string name, double fraction, TableGoal goal, string text) =>
            new(name, Dogfight.Bench.Measure.Percentile(flight, fraction), Dogfight.Bench.Measure.Percentile(baseline, fraction), "ms", goal, text);
    }

    private static List<double> Times(List<GameProcess.FrameLine> lines, string scene) =>
        lines.Where(l => l.Scene == scene).Select(l => l.FrameMs).ToList();

    private static List<double> Busy(List<GameProcess.FrameLine> lines, string scene) =>
        lines.Where(l => l.Scene == scene).Select(l => l.BusyMs).ToList();
}
