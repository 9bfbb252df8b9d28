using BenchmarkDotNet.Attributes;
using Dogfight.Scripting;

namespace Dogfight.Bench;

/// <summary>
/// The cost of a per-frame "update" call from the host and of one host call from Lua, through our bridge and
/// through a reflection-driven binding measured in the same run; allocations per call from the memory diagnoser.
/// </summary>
[MemoryDiagnoser]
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
    private LuaReflectionBinding reflection = null!;

    [GlobalSetup]
    public void Setup()
    {
        var target = LuaBenchTarget();
        vm = new ScriptVm(new ScriptVmOptions { Policy = new ScriptPolicy([typeof(LuaBenchTarget)], [], []) });
        vm.Register(HostType.For<LuaBenchTarget>("LuaBenchTarget")
            .Method("Add", 2, static (ref HostCall c, LuaBenchTarget t) => c.Return(t.Add(c.Int(1), c.Int(2))))
            .Build());
        env = vm.NewEnvironment();
        env.Set("target", ScriptArg.Host(target));
        vm.Run(Script, "bench", env);
        update = env.GetFunction("update")!;
        calls = env.GetFunction("calls")!;

        reflection = new LuaReflectionBinding();
        reflection.SetGlobal("target", LuaBenchTarget());
        reflection.Run(Script);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        vm.Dispose();
        reflection.Dispose();
    }

    [Benchmark(Baseline = true, Description = "update call, our bridge")]
    public bool UpdateCall() => update.Call();

    [Benchmark(Description = "update call, reflection binding")]
    public object?[] UpdateCallReflection() => reflection.CallFunction("update");

    [Benchmark(OperationsPerInvoke = HostCallsPerRun, Description = "host call from Lua, our bridge")]
    public bool HostCall() => calls.Call(HostCallsPerRun);

    [Benchmark(OperationsPerInvoke = HostCallsPerRun, Description = "host call from Lua, reflection binding")]
    public object?[] HostCallReflection() => reflection.CallFunction("calls", HostCallsPerRun);

    private static LuaBenchTarget LuaBenchTarget() => new();
}
