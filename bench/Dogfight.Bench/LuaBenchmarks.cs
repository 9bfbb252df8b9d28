using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Dogfight.Scripting;

namespace Dogfight.Bench;

/// <summary>
/// The cost of a per-frame "update" call from the host and of one host call from Lua through the sandboxed bridge
/// (count hook, budgets, allowlisted members), each beside its bare form on a plain interpreter in the same run.
/// Goals: the update call at most 1.5× the bare one, the host call at most 2× the bare C function; both 0 B.
/// </summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class LuaBenchmarks
{
    private const int HostCallsPerRun = 1000;
    private const string Script = """
        function update() end
        function calls(n) for i = 1, n do target:Add(1, 2) end end
        """;

    private ScriptVm vm = null!;
    private ScriptTable env = null!;
    private ScriptFunction update = null!;
    private ScriptFunction calls = null!;
    private LuaBare bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        vm = new ScriptVm(new ScriptVmOptions { Policy = new ScriptPolicy([typeof(LuaBenchTarget)], [], []) });
        vm.Register(HostType.For<LuaBenchTarget>("LuaBenchTarget")
            .Method("Add", 2, static (ref HostCall c, LuaBenchTarget t) => c.Return(t.Add(c.Int(1), c.Int(2))))
            .Build());
        env = vm.NewEnvironment();
        env.Set("target", ScriptArg.Host(new LuaBenchTarget()));
        vm.Run(Script, "bench", env);
        update = env.GetFunction("update")!;
        calls = env.GetFunction("calls")!;
        bare = new LuaBare(Script);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        vm.Dispose();
        bare.Dispose();
    }

    [Benchmark(Baseline = true, Description = "update call, bare interpreter")]
    [BenchmarkCategory("update")]
    public void UpdateCallBare() => bare.CallUpdate();

    [Benchmark(Description = "update call, sandboxed bridge")]
    [BenchmarkCategory("update")]
    public bool UpdateCall() => update.Call();

    [Benchmark(Baseline = true, OperationsPerInvoke = HostCallsPerRun, Description = "host call, bare C function")]
    [BenchmarkCategory("host call")]
    public void HostCallBare() => bare.CallCalls(HostCallsPerRun);

    [Benchmark(OperationsPerInvoke = HostCallsPerRun, Description = "host call, sandboxed bridge")]
    [BenchmarkCategory("host call")]
    public bool HostCall() => calls.Call(HostCallsPerRun);
}
