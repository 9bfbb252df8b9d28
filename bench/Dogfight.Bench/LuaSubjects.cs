using Dogfight.Scripting;

namespace Dogfight.Bench;

/// <summary>
/// The two sides of every Lua figure, built once: the game's sandboxed bridge (count hook, budgets, allowlisted
/// members) and the bare interpreter, both loaded with the same script.
/// </summary>
public sealed class LuaSubjects : IDisposable
{
    /// <summary>Host calls one <see cref="HostCalls"/> or <see cref="BareHostCalls"/> makes.</summary>
    public const int HostCallsPerRun = 1000;

    private const string Script = """
        function update() end
        function calls(n) for i = 1, n do target:Add(1, 2) end end
        """;

    private readonly ScriptVm vm;
    private readonly ScriptFunction update;
    private readonly ScriptFunction calls;
    private readonly LuaBare bare;

    /// <param name="route">How the bridge's host members raise errors; unset, the route the game takes here.</param>
    /// <param name="timeLimit">The bridge's time budget per call; its length does not change what a call costs.</param>
    public LuaSubjects(HostCallRoute? route = null, TimeSpan? timeLimit = null)
    {
        vm = new ScriptVm(new ScriptVmOptions
        {
            Policy = new ScriptPolicy([typeof(LuaBenchTarget)], [], []),
            TimeLimit = timeLimit ?? ScriptVmOptions.DefaultTimeLimit,
            HostCalls = route,
        });
        vm.Register(HostType.For<LuaBenchTarget>("LuaBenchTarget")
            .Method("Add", 2, static (ref HostCall c, LuaBenchTarget t) => c.Return(t.Add(c.Int(1), c.Int(2))))
            .Build());
        var env = vm.NewEnvironment();
        env.Set("target", ScriptArg.Host(new LuaBenchTarget()));
        vm.Run(Script, "bench", env);
        update = env.GetFunction("update")!;
        calls = env.GetFunction("calls")!;
        bare = new LuaBare(Script);
    }

    public void BareUpdate() => bare.CallUpdate();

    /// <summary>As the game calls "update" every frame: no result is read.</summary>
    public void Update() => update.Run();

    public void BareHostCalls() => bare.CallCalls(HostCallsPerRun);

    public void HostCalls() => calls.Call(HostCallsPerRun);

    public void Dispose()
    {
        update.Dispose();
        calls.Dispose();
        vm.Dispose();
        bare.Dispose();
    }
}
