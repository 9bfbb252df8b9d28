using System.Globalization;

namespace Dogfight.Bench;

/// <summary>
/// Frame times of the window over a whole round, from the game's per-frame log: the game started with autoplay at
/// the benchmark's size (1920×1080 unless --size says otherwise) until its end screen shows, beside the bare raylib
/// scene (<see cref="BareScene"/>), which records a round of the same autoplay headless before its window opens and
/// then only draws that round's meshes again, culled as the game's renderer culls them. Both draw as fast as they can (no 60 per second
/// cap) and run interleaved: on Linux both processes live at once and take turns of <see cref="Turn"/>, the other one
/// stopped meanwhile, so a machine whose load changes weighs on both alike; a frame that spans a stop is left out.
/// One row per scene of the game, and the flight scene's p50, p99 and longest frame beside the bare scene's.
/// </summary>
public sealed class FrameTableRows : ITableRows
{
    private const double SlowMs = 20;
    private const int SignalStop = 19;
    private const int SignalContinue = 18;
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(10);
    private static readonly TimeSpan Turn = TimeSpan.FromMilliseconds(500);

    public string Group => "frames";

    public IEnumerable<TableRow> Measure(TableContext context)
    {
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
        var loadBefore = TableContext.Load();
        var folder = Directory.CreateTempSubdirectory("dogfight-bench-");
        List<GameProcess.FrameLine> game;
        List<GameProcess.FrameLine> bare;
        int dropped;
        try
        {
            var gameLog = Path.Combine(folder.FullName, "game.txt");
            var bareLog = Path.Combine(folder.FullName, "bare.txt");
            (game, bare, dropped) = Interleaved(
                () => GameProcess.Start(context.GameExecutable, ["--autoplay", "--uncapped", "--width", width, "--height", height, "--frame-log", gameLog, "--data-dir", Path.Combine(folder.FullName, "data")]),
                gameLog,
                () => GameProcess.Start(TableContext.BenchExecutable, ["bare-scene", width, height, bareLog]),
                bareLog);
        }
        finally
        {
            folder.Delete(recursive: true);
        }

        var size = $"{width}×{height}";
        var flight = Times(game, "FrameGame");
        var baseline = Times(bare, "bare");
        var note = string.Create(
            CultureInfo.InvariantCulture,
            $"{size}, uncapped, {(OperatingSystem.IsLinux() ? $"interleaved in turns of {Turn.TotalMilliseconds:0} ms ({dropped} frames spanning a stop left out)" : "one after the other")}; {flight.Count} frames ({flight.Count(f => f > SlowMs)} over {SlowMs} ms), bare: {(baseline.Count == 0 ? "no frames (run its \"bare-scene WIDTH HEIGHT FILE\" by hand to see why)" : $"{baseline.Count} frames ({baseline.Count(f => f > SlowMs)} over, longest {baseline.Max():0.0} ms)")}; {loadBefore}, after: {TableContext.Load()}");
        yield return Row("flight scene: p50 frame", 0.5, TableGoal.None, "");
        yield return Row("flight scene: p99 frame", 0.99, TableGoal.AtMost(SlowMs, "ms"), "");
        yield return Row(rowName, 1, TableGoal.AtMost(SlowMs, "ms"), note);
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

        TableRow Row(string name, double fraction, TableGoal goal, string text) =>
            new(name, Dogfight.Bench.Measure.Percentile(flight, fraction), Dogfight.Bench.Measure.Percentile(baseline, fraction), "ms", goal, text);
    }

    /// <summary>
    /// Runs the game until its end screen and the bare scene until its round ends, taking turns where the system can
    /// stop a process (else one after the other); gives both frame logs without the frames that spanned a stop.
    /// </summary>
    private static (List<GameProcess.FrameLine> Game, List<GameProcess.FrameLine> Bare, int Dropped) Interleaved(
        Func<System.Diagnostics.Process> startGame, string gameLog, Func<System.Diagnostics.Process> startBare, string bareLog)
    {
        if (!OperatingSystem.IsLinux())
        {
            GameProcess.WaitForScene(startGame(), gameLog, "FrameEnd", Limit);
            var alone = startBare();
            alone.WaitForExit((int)Limit.TotalMilliseconds);
            GameProcess.Stop(alone);
            return (GameProcess.Read(gameLog), GameProcess.Read(bareLog), 0);
        }

        var clock = System.Diagnostics.Stopwatch.StartNew();
        var gameStart = clock.Elapsed.TotalMilliseconds;
        var gameProcess = startGame();
        var bareStart = clock.Elapsed.TotalMilliseconds;
        var bareProcess = startBare();
        var gameStops = new List<(double From, double To)>();
        var bareStops = new List<(double From, double To)>();
        try
        {
            var gameRuns = true;
            _ = kill(bareProcess.Id, SignalStop);
            var stoppedAt = clock.Elapsed.TotalMilliseconds;
            while (clock.Elapsed < Limit && !gameProcess.HasExited && !GameProcess.Read(gameLog).Any(l => l.Scene == "FrameEnd"))
            {
                Thread.Sleep(Turn);
                if (bareProcess.HasExited)
                {
                    if (!gameRuns)
                    {
                        _ = kill(gameProcess.Id, SignalContinue);
                        gameStops.Add((stoppedAt - gameStart, clock.Elapsed.TotalMilliseconds - gameStart));
                        gameRuns = true;
                    }

                    continue;
                }

                var now = clock.Elapsed.TotalMilliseconds;
                var (running, resumed) = gameRuns ? (gameProcess, bareProcess) : (bareProcess, gameProcess);
                _ = kill(running.Id, SignalStop);
                _ = kill(resumed.Id, SignalContinue);
                (gameRuns ? bareStops : gameStops).Add((stoppedAt - (gameRuns ? bareStart : gameStart), now - (gameRuns ? bareStart : gameStart)));
                stoppedAt = now;
                gameRuns = !gameRuns;
            }

            // The bare scene finishes its round alone.
            _ = kill(bareProcess.Id, SignalContinue);
            if (!gameRuns)
            {
                bareStops.Clear();
            }

            bareStops.Add((stoppedAt - bareStart, gameRuns ? clock.Elapsed.TotalMilliseconds - bareStart : stoppedAt - bareStart));
            GameProcess.Stop(gameProcess);
            bareProcess.WaitForExit((int)Limit.TotalMilliseconds);
        }
        finally
        {
            GameProcess.Stop(bareProcess);
        }

        var (game, droppedGame) = Outside(GameProcess.Read(gameLog), gameStops);
        var (bare, droppedBare) = Outside(GameProcess.Read(bareLog), bareStops);
        return (game, bare, droppedGame + droppedBare);
    }

    /// <summary>The frames that do not overlap a stop (times from the process's start, a little slack for the start-time guess).</summary>
    private static (List<GameProcess.FrameLine> Kept, int Dropped) Outside(List<GameProcess.FrameLine> lines, List<(double From, double To)> stops)
    {
        const double slackMs = 30;
        var kept = lines.Where(l => !stops.Any(s => l.DrawnMs - l.FrameMs < s.To + slackMs && l.DrawnMs > s.From - slackMs)).ToList();
        return (kept, lines.Count - kept.Count);
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private static List<double> Times(List<GameProcess.FrameLine> lines, string scene) =>
        lines.Where(l => l.Scene == scene).Select(l => l.FrameMs).ToList();

    private static List<double> Busy(List<GameProcess.FrameLine> lines, string scene) =>
        lines.Where(l => l.Scene == scene).Select(l => l.BusyMs).ToList();
}
