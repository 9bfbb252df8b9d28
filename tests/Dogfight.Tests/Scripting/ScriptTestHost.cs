using Dogfight.Scripting;

namespace Dogfight.Tests.Scripting;

/// <summary>A small host type and a machine that opens it, for the bridge's tests.</summary>
public sealed class ScriptTestHost : IDisposable
{
    public ScriptTestHost(long instructionBudget = 2_000_000, long memoryLimit = 8L * 1024 * 1024, TimeSpan? timeLimit = null, HostCallRoute? route = null)
    {
        var policy = new ScriptPolicy(
            [typeof(Probe), typeof(ScriptDebug)],
            [typeof(Action), typeof(Action<string>)],
            [["Dogfight.Tests.Scripting.Probe", "Hidden"]]);
        Vm = new ScriptVm(new ScriptVmOptions
        {
            Policy = policy,
            InstructionBudget = instructionBudget,
            MemoryLimit = memoryLimit,
            TimeLimit = timeLimit ?? ScriptVmOptions.DefaultTimeLimit,
            Log = Log,
            HostCalls = route,
        });
        Vm.Register(Probe.Binding);
        Environment = Vm.NewEnvironment();
        Environment.Set("self", ScriptArg.Host(Self));
    }

    /// <summary>The host-call routes this build has: the managed one always, the native one where its library was built.</summary>
    public static IReadOnlyList<HostCallRoute> Routes { get; } =
        ScriptCallLibrary.Problem is null ? [HostCallRoute.Managed, HostCallRoute.Native] : [HostCallRoute.Managed];

    public ScriptVm Vm { get; }

    public ScriptTable Environment { get; }

    public Probe Self { get; } = new();

    public RecordingScriptLog Log { get; } = new();

    /// <summary>Runs <paramref name="code"/> in the environment and gives the error message, or null on success.</summary>
    public string? Fails(string code)
    {
        try
        {
            Vm.Run(code, "test", Environment);
            return null;
        }
        catch (ScriptException ex)
        {
            return ex.Message;
        }
    }

    public void Dispose() => Vm.Dispose();
}
