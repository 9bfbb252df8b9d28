namespace Dogfight.Bench;

/// <summary>
/// A source of rows for the benchmark table. Every non-abstract class with a public parameterless constructor
/// that implements this is found and measured by <see cref="BenchTable"/>; adding a row is adding such a class.
/// </summary>
public interface ITableRows
{
    /// <summary>Short name, matched by <c>table --only NAME</c>.</summary>
    string Group { get; }

    /// <summary>Measures the figures and their baselines in this run and returns one row each.</summary>
    IEnumerable<TableRow> Measure(TableContext context);
}
