using System.Globalization;

namespace Dogfight.Bench;

/// <summary>
/// Process start to the first drawn frame of the start screen (the "FrameStart" scene, after the whole start-up
/// chain), against a bare raylib window drawing its first frame; both started as processes, in turns, several
/// times, on the display this benchmark runs under. Every start of the game is a first start: a data folder of its
/// own, so no start-up profile and no stored settings, as after an install. The window's first picture (the loading
/// screen, or the start screen itself when the chain was through by then) is shown beside them. With --game FOLDER the game started is that release's.
/// </summary>
public sealed class StartupTableRows : ITableRows
{
    private const double Goal = 2;

    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    public string Group => "startup";

    public IEnumerable<TableRow> Measure(TableContext context)
    {
        const string rowName = "start-up: first start screen drawn";
        if (!TableContext.HasDisplay)
        {
            yield return TableRow.NotMeasured(rowName, TableGoal.RatioAtMost(Goal), "needs a display: run under xvfb-run");
            yield break;
        }

        if (!File.Exists(context.GameExecutable))
        {
            yield return TableRow.NotMeasured(rowName, TableGoal.RatioAtMost(Goal), $"build the game first ({context.GameExecutable} missing)");
            yield break;
        }

        var bare = new List<double>();
        var start = new List<double>();
        var first = new List<double>();
        var loadingFirst = 0;
        var pairs = new List<double>();
        var loadBefore = TableContext.Load();
        var folder = Directory.CreateTempSubdirectory("dogfight-bench-");
        try
        {
            // One pair that is not counted: the first start after a build or an unpacking reads everything from disk.
            for (var i = -1; i < context.Repeats; i++)
            {
                // Which goes first alternates, so a machine getting busier or quieter weighs on both alike.
                double? b;
                (double Start, double First, bool Loading)? g;
                if (i % 2 == 0)
                {
                    b = BareWindowDrawn();
                    g = GameStartDrawn(context, folder.FullName, i);
                }
                else
                {
                    g = GameStartDrawn(context, folder.FullName, i);
                    b = BareWindowDrawn();
                }

                if (i < 0)
                {
                    continue;
                }

                if (b is { } bareMs)
                {
                    bare.Add(bareMs);
                }

                if (g is { } game)
                {
                    start.Add(game.Start);
                    first.Add(game.First);
                    loadingFirst += game.Loading ? 1 : 0;

                    if (b is { } pairedBare && pairedBare > 0)
                    {
                        pairs.Add(game.Start / pairedBare);
                    }
                }
            }
        }
        finally
        {
            folder.Delete(recursive: true);
        }

        var note = string.Create(
            CultureInfo.InvariantCulture,
            $"{(context.GameFolder is null ? "the build's game" : context.GameFolder)}, each start without a profile; median of {start.Count} / {bare.Count} runs; game {Runs(start)} ms, bare {Runs(bare)} ms; median ratio of the pairs {Dogfight.Bench.Measure.Median(pairs):0.00}×; {loadBefore}, after: {TableContext.Load()}");
        yield return new TableRow(rowName, Dogfight.Bench.Measure.Median(start), Dogfight.Bench.Measure.Median(bare), "ms", TableGoal.RatioAtMost(Goal), note);
        yield return new TableRow(
            "start-up: first picture drawn",
            Dogfight.Bench.Measure.Median(first),
            Dogfight.Bench.Measure.Median(bare),
            "ms",
            TableGoal.None,
            string.Create(CultureInfo.InvariantCulture, $"the window's first frame: the loading screen in {loadingFirst} of {first.Count} starts, the start screen itself in the others"));
    }

    private static string Runs(List<double> ms) => string.Join(", ", ms.Select(m => m.ToString("0", CultureInfo.InvariantCulture)));

    /// <summary>When the bare window's first frame was on screen (ms since its process started), or null when it could not say.</summary>
    private static double? BareWindowDrawn()
    {
        var window = GameProcess.Start(TableContext.BenchExecutable, ["bare-window", "1280", "720"]);
        var text = new List<string>();
        window.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } d)
            {
                lock (text)
                {
                    text.Add(d);
                }
            }
        };
        window.WaitForExit((int)Limit.TotalMilliseconds);
        GameProcess.Stop(window);
        lock (text)
        {
            return text.Count > 0 && double.TryParse(text[^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var ms) ? ms : null;
        }
    }

    /// <summary>
    /// When the game's first start screen and its first picture of all were on screen (ms since its process started),
    /// and whether that picture was the loading screen; null when the start screen never showed.
    /// </summary>
    private static (double Start, double First, bool Loading)? GameStartDrawn(TableContext context, string folder, int run)
    {
        var frameLog = Path.Combine(folder, $"startup-{run + 1}.txt");
        var game = GameProcess.Start(context.GameExecutable, ["--frame-log", frameLog, "--data-dir", Path.Combine(folder, $"data-{run + 1}")]);
        if (GameProcess.WaitForScene(game, frameLog, "FrameStart", Limit) is not { } start)
        {
            return null;
        }

        var first = GameProcess.Read(frameLog)[0];
        return (start.DrawnMs, first.DrawnMs, first.Scene == "Launch");
    }
}
