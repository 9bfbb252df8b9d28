/*
 * Turns command-line arguments into a measuring run and a text table. Run parses the options,
 * finds the row sources by reflection, hands each selected one the same TableContext, and gathers
 * their rows in one list before Print lays them out. Nothing is measured until the arguments and
 * group names have been accepted. The helpers keep no state, so the row list and the output writer
 * are all that passes between the steps.
 */
using System.Globalization;
using System.Reflection;

namespace Dogfight.Bench;

/// <summary>
/// Measures every <see cref="ITableRows"/> of this assembly (or the groups named with --only) and prints one table:
/// figure, baseline, ratio, goal and whether it is met. The exit code is 0 only when every goal is met.
/// </summary>
public static class BenchTable
{
    /// <summary>
    /// Returns 2 when an argument or group name is refused, 1 when a row's goal is unmet, and 0
    /// otherwise.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        var only = new List<string>();
        var repeats = 5;
        var width = 1920;
        var height = 1080;
        string? game = null;
        // Options that take a value step i past it. An option left without its value, or with one
        // that does not parse, matches no branch above the last and ends the run there.
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--only" && i + 1 < args.Count)
            {
                only.AddRange(args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            }
            else if (args[i] == "--repeats" && i + 1 < args.Count && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= 100)
            {
                repeats = n;
                i++;
            }
            else if (args[i] == "--size" && i + 1 < args.Count && TryParseSize(args[i + 1], out width, out height))
            {
                i++;
            }
            else if (args[i] == "--game" && i + 1 < args.Count)
            {
                game = Path.GetFullPath(args[++i]);
                if (!File.Exists(Path.Combine(game, TableContext.ProgramName)))
                {
                    output.WriteLine($"table: --game {args[i]}: no {TableContext.ProgramName} in that folder (give a release's folder)");
                    return 2;
                }
            }
            else
            {
                output.WriteLine($"table: unknown or bad argument '{args[i]}'; allowed: --only GROUP[,GROUP…], --repeats N (1 to 100), --size WxH (160 to 16384 each), --game FOLDER (a release's folder)");
                return 2;
            }
        }

        // A new group needs no registration: a concrete class with a public parameterless
        // constructor is enough. Sorting by group name keeps the table's order independent of the
        // order reflection gives.
        var sources = typeof(BenchTable).Assembly.GetTypes()
            .Where(t => typeof(ITableRows).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) is not null)
            .Select(t => (ITableRows)Activator.CreateInstance(t)!)
            .OrderBy(s => s.Group, StringComparer.Ordinal)
            .ToList();
        var unknown = only.Where(o => !sources.Any(s => string.Equals(s.Group, o, StringComparison.OrdinalIgnoreCase))).ToList();
        if (unknown.Count > 0)
        {
            output.WriteLine($"table: no group {string.Join(", ", unknown)}; groups: {string.Join(", ", sources.Select(s => s.Group))}");
            return 2;
        }

        var context = new TableContext(TableContext.FindRepository(), repeats, width, height, game);
        var rows = new List<TableRow>();
        foreach (var source in sources.Where(s => only.Count == 0 || only.Contains(s.Group, StringComparer.OrdinalIgnoreCase)))
        {
            output.WriteLine($"measuring {source.Group}…");
            try
            {
                // Measure may be a lazy iterator, so its work runs while AddRange enumerates it,
                // inside this try. Rows yielded before an exception stay in the list, and the
                // failure row follows them.
                rows.AddRange(source.Measure(context));
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                rows.Add(TableRow.NotMeasured(source.Group, TableGoal.None, $"failed: {ex.GetType().Name}: {ex.Message}"));
            }
        }

        Print(rows, output);
        return rows.All(r => r.Met) ? 0 : 1;
    }

    /// <summary>
    /// Both sizes are written even on failure, overwriting the caller's defaults; Run then returns
    /// 2, so they are not used. The separator is a lower-case x.
    /// </summary>
    private static bool TryParseSize(string text, out int width, out int height)
    {
        var parts = text.Split('x');
        width = 0;
        height = 0;
        return parts.Length == 2
            && int.TryParse(parts[0], CultureInfo.InvariantCulture, out width) && width is >= 160 and <= 16384
            && int.TryParse(parts[1], CultureInfo.InvariantCulture, out height) && height is >= 160 and <= 16384;
    }

    private static void Print(IReadOnlyList<TableRow> rows, TextWriter output)
    {
        // The cells must keep the order and number of the headings below, since widths and
        // alignment go by index.
        var cells = rows.Select(r => new[]
        {
            r.Name,
            Number(r.Figure, r.Unit),
            r.Baseline is { } b ? Number(b, r.Unit) : "—",
            r.Ratio is { } x ? string.Create(CultureInfo.InvariantCulture, $"{x:0.00}×") : "—",
            r.Goal.Text,
            double.IsNaN(r.Figure) ? "not measured" : r.Met ? "met" : "NOT MET",
            r.Note,
        }).ToList();
        string[] head = ["figure", "value", "baseline", "ratio", "goal", "", "what"];
        // Appending the heading's length also keeps Max from throwing when there are no rows.
        var widths = head.Select((h, i) => cells.Select(c => c[i].Length).Append(h.Length).Max()).ToArray();
        output.WriteLine();
        output.WriteLine(Line(head, widths));
        // The joint is three characters, like the " | " between cells, so the rule lines up.
        output.WriteLine(string.Join("-+-", widths.Select(w => new string('-', w))));
        foreach (var c in cells)
        {
            output.WriteLine(Line(c, widths));
        }
    }

    /// <summary>
    /// Columns 1 to 3 hold numbers and align right; TrimEnd drops the padding after the last cell.
    /// </summary>
    private static string Line(string[] cells, int[] widths) =>
        string.Join(" | ", cells.Select((c, i) => i is 1 or 2 or 3 ? c.PadLeft(widths[i]) : c.PadRight(widths[i]))).TrimEnd();

    private static string Number(double value, string unit)
    {
        if (double.IsNaN(value))
        {
            return "—";
        }

        // Whole numbers and values from 100 up get no decimals, those from 10 one, smaller ones
        // two: 123.4 gives 123, 16.67 gives 16.7, 4.256 gives 4.26.
        var digits = Math.Abs(value) >= 100 || value == Math.Floor(value) ? "0" : Math.Abs(value) >= 10 ? "0.0" : "0.00";
        return value.ToString(digits, CultureInfo.InvariantCulture) + (unit.Length > 0 ? " " + unit : string.Empty);
    }
}
