namespace Dogfight.Scripting;

/// <summary>
/// The type behind <c>CS.Debug</c>: put it on the policy's type list to give scripts
/// <c>CS.Debug.Log</c>, <c>CS.Debug.LogWarning</c> and <c>CS.Debug.LogError</c>, which write to the machine's log
/// under the same limits as <c>print</c>.
/// </summary>
public static class ScriptDebug
{
    internal static HostType Binding { get; } = HostType.ForStatic(typeof(ScriptDebug), "Debug")
        .StaticMethod("Log", 1, static (ref HostCall call) => call.Vm.WriteLog(ScriptLogLevel.Info, ref call))
        .StaticMethod("LogWarning", 1, static (ref HostCall call) => call.Vm.WriteLog(ScriptLogLevel.Warning, ref call))
        .StaticMethod("LogError", 1, static (ref HostCall call) => call.Vm.WriteLog(ScriptLogLevel.Error, ref call))
        .Build();
}
