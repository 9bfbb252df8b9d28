namespace Dogfight.Engine;

/// <summary>
/// How a <see cref="LogLimiter"/> bounds its lines: repeats of one text folded into "text ×N more" summaries, a
/// budget of lines a window of time, or both.
/// </summary>
public sealed record LogLimit
{
    /// <summary>Repeats of a text folded into one summary; 0 leaves repeats alone (every line is new).</summary>
    public int FoldEvery { get; init; }

    /// <summary>How much longer each summary of one text waits than the one before (1: always <see cref="FoldEvery"/>).</summary>
    public int FoldGrowth { get; init; } = 1;

    /// <summary>A text not seen for this long starts afresh: its pending repeats are summarised and it is written again.</summary>
    public double QuietSeconds { get; init; } = double.PositiveInfinity;

    /// <summary>Texts whose repeats are counted at once; beyond this the counts start over, so they cannot grow with play time.</summary>
    public int MaxTexts { get; init; } = 1024;

    /// <summary>Lines written in one window at most; the rest of the window's lines are dropped and counted.</summary>
    public int LinesPerWindow { get; init; } = int.MaxValue;

    /// <summary>The window of <see cref="LinesPerWindow"/>; infinite: a budget for the limiter's whole life.</summary>
    public double WindowSeconds { get; init; } = double.PositiveInfinity;

    /// <summary>Who writes the lines, named in the line that counts a window's dropped lines.</summary>
    public string Name { get; init; } = string.Empty;

    /// <summary>What the lines are, as the line that counts a window's dropped ones says.</summary>
    public string What { get; init; } = "lines";

    /// <summary>Repeats of one text folded <paramref name="every"/> at a time, each summary waiting <paramref name="growth"/> times longer.</summary>
    public static LogLimit Repeats(int every, int growth = 1, double quietSeconds = double.PositiveInfinity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(every, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(growth, 1);
        return new LogLimit { FoldEvery = every, FoldGrowth = growth, QuietSeconds = quietSeconds };
    }

    /// <summary>At most <paramref name="lines"/> lines every <paramref name="windowSeconds"/> (infinite: ever).</summary>
    public static LogLimit Budget(string name, int lines, double windowSeconds = double.PositiveInfinity, string what = "lines")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(lines, 1);
        return new LogLimit { Name = name, LinesPerWindow = lines, WindowSeconds = windowSeconds, What = what };
    }
}
