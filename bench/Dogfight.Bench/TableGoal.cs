using System.Globalization;

namespace Dogfight.Bench;

/// <summary>What a row must reach: a ratio to its baseline, or an absolute bound in the row's unit.</summary>
public sealed record TableGoal(string Text, Func<TableRow, bool> IsMet)
{
    /// <summary>Figure at most <paramref name="ratio"/> times the baseline.</summary>
    public static TableGoal RatioAtMost(double ratio) =>
        new(string.Create(CultureInfo.InvariantCulture, $"≤ {ratio:0.##}×"), r => r.Ratio is { } x && x <= ratio);

    /// <summary>Figure at most <paramref name="bound"/> in the row's unit.</summary>
    public static TableGoal AtMost(double bound, string unit) =>
        new(string.Create(CultureInfo.InvariantCulture, $"≤ {bound:0.##} {unit}"), r => r.Figure <= bound);

    /// <summary>Figure at least <paramref name="bound"/> in the row's unit.</summary>
    public static TableGoal AtLeast(double bound, string unit) =>
        new(string.Create(CultureInfo.InvariantCulture, $"≥ {bound:0.##} {unit}"), r => r.Figure >= bound);

    /// <summary>Figure above its baseline.</summary>
    public static TableGoal MoreThanBaseline { get; } = new("> baseline", r => r.Baseline is { } b && r.Figure > b);

    /// <summary>A figure that is not judged: shown for context beside the rows that are.</summary>
    public static TableGoal None { get; } = new("—", _ => true);
}
