using System.Globalization;
using Dogfight.Scripting;

namespace Dogfight.Bench;

/// <summary>
/// The Lua call costs: a per-frame "update" call from the host and one host call from a script, each through the
/// game's sandboxed bridge (instruction budget armed: its count hook runs, as in the game) beside its bare form on a
/// plain interpreter. Figure and baseline are timed in alternating batches and their medians go into the table, so a
/// loaded machine slows both alike. The host call is measured on each route this build has (the native one only where
/// its library was built). Every row must allocate nothing.
/// </summary>
/// <remarks>
/// These rows guard today's cost. The count hook stays although it is most of the update call's share: it is a
/// deterministic budget that stops a runaway script within about 50 ms, where a limit on time alone would let one
/// freeze the game for its whole 2 s; and all of Lua is about 0.04 % of a frame.
/// </remarks>
public sealed class LuaTableRows : ITableRows
{
    /// <summary>What the count hook and the sandbox may add to a call from the host.</summary>
    public const double UpdateGoal = 1.8;

    /// <summary>What the bridge may add to a host call on the native route.</summary>
    public const double NativeHostCallGoal = 2.6;

    /// <summary>The managed route: one Lua wrapper call more per host call.</summary>
    public const double ManagedHostCallGoal = 4.5;

    private const string WhyTheHook = "the count hook stays: a deterministic budget stops a runaway within about 50 ms (a time-only limit: a 2 s freeze); Lua is about 0.04 % of a frame";

    public string Group => "lua";

    public IEnumerable<TableRow> Measure(TableContext context)
    {
        var pairs = 20 * Math.Max(1, context.Repeats) + 1;
        var note = string.Create(CultureInfo.InvariantCulture, $"medians of {pairs} batches each, figure and baseline in turn");
        using (var subjects = new LuaSubjects())
        {
            var update = Dogfight.Bench.Measure.PairedNanosecondsPerCall(subjects.Update, subjects.BareUpdate, 1, pairs);
            yield return new TableRow("Lua update call", update.Figure, update.Baseline, "ns", TableGoal.RatioAtMost(UpdateGoal), $"{note}; baseline: the same call on a bare interpreter; {WhyTheHook}");
            yield return new TableRow("Lua update call: bytes", Dogfight.Bench.Measure.BytesPerCall(subjects.Update), null, "B", TableGoal.AtMost(0, "B"), "managed bytes per call");
        }

        foreach (var route in Routes())
        {
            using var subjects = new LuaSubjects(route);
            var host = Dogfight.Bench.Measure.PairedNanosecondsPerCall(subjects.HostCalls, subjects.BareHostCalls, LuaSubjects.HostCallsPerRun, pairs);
            var (name, goal) = route == HostCallRoute.Native ? ("native", NativeHostCallGoal) : ("managed", ManagedHostCallGoal);
            yield return new TableRow($"Lua host call ({name} route)", host.Figure, host.Baseline, "ns", TableGoal.RatioAtMost(goal), note + "; baseline: a C function (a managed one the interpreter calls directly) with the same arguments");
            yield return new TableRow($"Lua host call ({name} route): bytes", Dogfight.Bench.Measure.BytesPerCall(subjects.HostCalls, 100) / LuaSubjects.HostCallsPerRun, null, "B", TableGoal.AtMost(0, "B"), "managed bytes per host call");
        }
    }

    /// <summary>The routes this build can take: the managed one always, the native one where its library loads.</summary>
    public static IEnumerable<HostCallRoute> Routes() =>
        ScriptCallLibrary.Problem is null ? [HostCallRoute.Native, HostCallRoute.Managed] : [HostCallRoute.Managed];
}
