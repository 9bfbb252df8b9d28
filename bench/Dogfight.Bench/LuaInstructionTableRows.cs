using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Dogfight.Bench;

/// <summary>
/// The Lua call costs as machine instructions, where wall-clock time is too noisy (a machine shared with builds): each
/// kind of call runs as its own process under valgrind's callgrind twice, once with no counted calls and once with
/// <see cref="CountedCalls"/>, and the difference over those calls is one call's instructions (its share of the hook,
/// the allocator and everything the runtime does for it included). The runtime compiles hot code at its final tier
/// from the first calls in these processes, so the warm-up leaves both runs on the same code. Under valgrind the runtime
/// compiles that final tier again with little inlining, so managed code counts high: the bridge's figure is an upper
/// bound, the bare call (almost all native) is not inflated alike. So the rows are information beside the timed
/// `lua` rows, which are the guards; they have no goal of their own. Needs valgrind on the PATH.
/// </summary>
public sealed partial class LuaInstructionTableRows : ITableRows
{
    private const int CountedCalls = 100_000;
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(15);

    public string Group => "lua-instructions";

    public IEnumerable<TableRow> Measure(TableContext context)
    {
        const string update = "Lua update call: instructions";
        const string host = "Lua host call: instructions";
        if (FindValgrind() is not { } valgrind)
        {
            yield return TableRow.NotMeasured(update, TableGoal.None, "valgrind is not installed");
            yield return TableRow.NotMeasured(host, TableGoal.None, "valgrind is not installed");
            yield break;
        }

        // Eight single-threaded counting runs at once: the counts do not depend on the machine's load.
        var runs = LuaCallLoop.Kinds.SelectMany(k => new[] { (Kind: k, Count: 0), (Kind: k, Count: CountedCalls) })
            .Select(r => (r.Kind, r.Count, Task: Task.Run(() => Count(valgrind, r.Kind, r.Count))))
            .ToList();
        Task.WaitAll([.. runs.Select(r => r.Task)]);
        double PerCall(string kind) =>
            (runs.Single(r => r.Kind == kind && r.Count == CountedCalls).Task.Result - runs.Single(r => r.Kind == kind && r.Count == 0).Task.Result) / (double)CountedCalls;

        var note = string.Create(CultureInfo.InvariantCulture, $"callgrind, {CountedCalls} calls counted; managed code counts high under valgrind (less inlining); baseline as in the lua group");
        yield return new TableRow(update, PerCall("update"), PerCall("update-bare"), "instr", TableGoal.None, note);
        yield return new TableRow(host, PerCall("host"), PerCall("host-bare"), "instr", TableGoal.None, note);
    }

    private static string? FindValgrind() =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "valgrind"))
            .FirstOrDefault(File.Exists);

    /// <summary>Instructions the whole process ran.</summary>
    private static long Count(string valgrind, string kind, int calls)
    {
        var output = Path.Combine(Path.GetTempPath(), $"dogfight-callgrind-{Environment.ProcessId}-{kind}-{calls}.out");
        var info = new ProcessStartInfo(valgrind) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--tool=callgrind", "--callgrind-out-file=" + output, TableContext.BenchExecutable, "lua-calls", kind, calls.ToString(CultureInfo.InvariantCulture) })
        {
            info.ArgumentList.Add(a);
        }

        info.Environment["DOTNET_TC_CallCountingDelayMs"] = "0";
        try
        {
            using var process = Process.Start(info) ?? throw new InvalidOperationException("cannot start valgrind");
            var error = process.StandardError.ReadToEndAsync();
            _ = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(Limit))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"lua-calls {kind} {calls} under callgrind took over {Limit.TotalMinutes} minutes");
            }

            var match = Collected().Match(error.Result);
            return process.ExitCode == 0 && match.Success
                ? long.Parse(match.Groups[1].Value.Replace(",", string.Empty, StringComparison.Ordinal), CultureInfo.InvariantCulture)
                : throw new InvalidOperationException($"lua-calls {kind} {calls} under callgrind failed (exit {process.ExitCode})");
        }
        finally
        {
            File.Delete(output);
        }
    }

    [GeneratedRegex(@"Collected\s*:\s*([\d,]+)")]
    private static partial Regex Collected();
}
