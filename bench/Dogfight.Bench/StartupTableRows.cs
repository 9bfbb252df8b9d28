using System.Globalization;

namespace Dogfight.Bench;

/// <summary>
/// Process start to the first drawn frame of the start screen (the "FrameStart" scene, after the whole start-up
/// chain), against a bare raylib window drawing its first frame; both started as processes, in turns, several
/// times, on the display this benchmark runs under. The launch screen's first frame is shown beside them.
/// </summary>
public sealed class StartupTableRows : ITableRows
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    public string Group => "startup";

    public IEnumerable<TableRow> Measure(TableContext context)
    {
        const string rowName = "start-up: first start screen drawn";
        if (!TableContext.HasDisplay)
        {
            yield return TableRow.NotMeasured(rowName, TableGoal.RatioAtMost(2.5), "needs a display: run under xvfb-run");
            yield break;
        }

        if (!File.Exists(context.GameExecutable))
        {
            yield return TableRow.NotMeasured(rowName, TableGoal.RatioAtMost(2.5), $"build the game first ({context.GameExecutable} missing)");
            yield break;
        }

        var bare = new List<double>();
        var start = new List<double>();
        var launch = new List<double>();
        var folder = Directory.CreateTempSubdirectory("dogfight-bench-");
        try
        {
            for (var i = 0; i < context.Repeats; i++)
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
                    if (text.Count > 0 && double.TryParse(text[^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var ms))
                    {
                        bare.Add(ms);
                    }
                }

                var frameLog = Path.Combine(folder.FullName, $"startup-{i}.txt");
                var game = GameProcess.Start(context.GameExecutable, ["--frame-log", frameLog, "--data-dir", Path.Combine(folder.FullName, "data")]);
                if (GameProcess.WaitForScene(game, frameLog, "FrameStart", Limit) is { } first)
                {
                    start.Add(first.DrawnMs);
                    if (GameProcess.Read(frameLog).FirstOrDefault(l => l.Scene == "Launch") is { Scene: not null } l)
                    {
                        launch.Add(l.DrawnMs);
                    }
                }
            }
        }
        finally
        {
            folder.Delete(recursive: true);
        }

        var note = string.Create(CultureInfo.InvariantCulture, $"median of {start.Count} / {bare.Count} runs; game runs: {string.Join(", ", start.Select(s => s.ToString("0", CultureInfo.InvariantCulture)))} ms");
        yield return new TableRow(rowName, Dogfight.Bench.Measure.Median(start), Dogfight.Bench.Measure.Median(bare), "ms", TableGoal.RatioAtMost(2.5), note);
        yield return new TableRow("start-up: launch screen drawn", Dogfight.Bench.Measure.Median(launch), Dogfight.Bench.Measure.Median(bare), "ms", TableGoal.None, "first frame of the loading screen");
    }
}
