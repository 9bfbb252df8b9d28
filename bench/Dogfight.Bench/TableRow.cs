namespace Dogfight.Bench;

/// <summary>
/// One line of the benchmark table: a figure, the baseline measured beside it in the same run (if the goal is a
/// ratio to one), and the goal it must meet. <see cref="Note"/> says what was measured, or why it could not be.
/// </summary>
public sealed record TableRow(string Name, double Figure, double? Baseline, string Unit, TableGoal Goal, string Note = "")
{
    /// <summary>Figure over baseline, when there is a baseline above zero.</summary>
    public double? Ratio => Baseline is > 0 ? Figure / Baseline : null;

    public bool Met => !double.IsNaN(Figure) && Goal.IsMet(this);

    /// <summary>A row that could not be measured here (no display, game not built); it counts as not met.</summary>
    public static TableRow NotMeasured(string name, TableGoal goal, string why) => new(name, double.NaN, null, string.Empty, goal, why);
}
