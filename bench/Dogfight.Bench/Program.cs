using System.Globalization;
using BenchmarkDotNet.Running;

namespace Dogfight.Bench;

public static class Program
{
    /// <summary>
    /// With no arguments or "table": the table of figures, baselines and goals. "bare-window" and "bare-scene" are
    /// the bare raylib programs the table starts as processes; "lua-calls" is the loop the table counts instructions of;
    /// "screen-pilot N" plays N rounds with the screen pilot on the current display and prints each round's line. Anything else goes to BenchmarkDotNet (--filter '*').
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] == "table")
        {
            return BenchTable.Run(args.Skip(1).ToList(), Console.Out);
        }

        if (args is ["bare-window", var w, var h])
        {
            return BareWindow.Run(int.Parse(w, CultureInfo.InvariantCulture), int.Parse(h, CultureInfo.InvariantCulture));
        }

        if (args is ["bare-scene", var width, var height, var frameLog])
        {
            return BareScene.Run(TableContext.FindRepository(), int.Parse(width, CultureInfo.InvariantCulture), int.Parse(height, CultureInfo.InvariantCulture), frameLog);
        }

        if (args is ["screen-pilot", var rounds] && int.TryParse(rounds, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= 100)
        {
            var folder = Directory.CreateTempSubdirectory("dogfight-pilot-");
            var context = new TableContext(TableContext.FindRepository(), 1, 1280, 720);
            var (lines, note) = PilotTableRows.ScreenRounds(context.GameExecutable, folder.FullName, n, Console.Out);
            Console.WriteLine($"{lines.Count} rounds; {note}; logs in {folder.FullName}");
            return lines.Count == n ? 0 : 1;
        }

        if (args is ["lua-calls", var kind, var count])
        {
            return LuaCallLoop.Run(kind, count, Console.Out);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
