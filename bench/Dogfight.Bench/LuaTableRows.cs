using System.Globalization;

namespace Dogfight.Bench;

/// <summary>
/// The Lua call costs: a per-frame "update" call from the host and one host call from a script, each through the
/// game's sandboxed bridge beside its bare form on a plain interpreter. Figure and baseline are timed in alternating
/// batches and their medians go into the table, so a loaded machine slows both alike. Both must allocate nothing.
/// </summary>
public sealed class LuaTableRows : ITableRows
{
    public string Group => "lua";

    public IEnumerable<TableRow> Measure(TableContext context)
    {
        using var subjects = new LuaSubjects();
        var pairs = 20 * Math.Max(1, context.Repeats) + 1;
        var update = Dogfight.Bench.Measure.PairedNanosecondsPerCall(subjects.Update, subjects.BareUpdate, 1, pairs);
        var host = Dogfight.Bench.Measure.PairedNanosecondsPerCall(subjects.HostCalls, subjects.BareHostCalls, LuaSubjects.HostCallsPerRun, pairs);
        var note = string.Create(CultureInfo.InvariantCulture, $"medians of {pairs} batches each, figure and baseline in turn");
        yield return new TableRow("Lua update call", update.Figure, update.Baseline, "ns", TableGoal.RatioAtMost(1.5), note + "; baseline: the same call on a bare interpreter");
        yield return new TableRow("Lua host call", host.Figure, host.Baseline, "ns", TableGoal.RatioAtMost(2), note + "; baseline: a C function (a managed one the interpreter calls directly) with the same arguments");
        yield return new TableRow("Lua update call: bytes", Dogfight.Bench.Measure.BytesPerCall(subjects.Update), null, "B", TableGoal.AtMost(0, "B"), "managed bytes per call");
        yield return new TableRow("Lua host call: bytes", Dogfight.Bench.Measure.BytesPerCall(subjects.HostCalls, 100) / LuaSubjects.HostCallsPerRun, null, "B", TableGoal.AtMost(0, "B"), "managed bytes per host call");
    }
}
