using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;

namespace Dogfight.Bench;

/// <summary>
/// The cost of a per-frame "update" call from the host and of one host call from Lua through the sandboxed bridge
/// (count hook, budgets, allowlisted members), each beside its bare form on a plain interpreter in the same run.
/// Goals: the update call at most 1.5× the bare one, the host call at most 2× the bare C function; both 0 B.
/// The same figures go into the table (group "lua").
/// </summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
#pragma warning disable CA1001 // BenchmarkDotNet makes the subjects in GlobalSetup and disposes them in GlobalCleanup
public class LuaBenchmarks
#pragma warning restore CA1001
{
    private LuaSubjects subjects = null!;

    [GlobalSetup]
    public void Setup() => subjects = new LuaSubjects();

    [GlobalCleanup]
    public void Cleanup() => subjects.Dispose();

    [Benchmark(Baseline = true, Description = "update call, bare interpreter")]
    [BenchmarkCategory("update")]
    public void UpdateCallBare() => subjects.BareUpdate();

    [Benchmark(Description = "update call, sandboxed bridge")]
    [BenchmarkCategory("update")]
    public void UpdateCall() => subjects.Update();

    [Benchmark(Baseline = true, OperationsPerInvoke = LuaSubjects.HostCallsPerRun, Description = "host call, bare C function")]
    [BenchmarkCategory("host call")]
    public void HostCallBare() => subjects.BareHostCalls();

    [Benchmark(OperationsPerInvoke = LuaSubjects.HostCallsPerRun, Description = "host call, sandboxed bridge")]
    [BenchmarkCategory("host call")]
    public void HostCall() => subjects.HostCalls();
}
