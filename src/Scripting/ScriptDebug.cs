namespace Dogfight.Scripting;

/// <summary>
/// The type behind <c>CS.Debug</c>: put it on the policy's type list to give scripts
/// <c>CS.Debug.Log</c>, <c>CS.Debug.LogWarning</c> and <c>CS.Debug.LogError</c>, which write to the machine's log.
/// </summary>
public static class ScriptDebug
{
    internal static HostType Binding { get; } = HostType.ForStatic(typeof(ScriptDebug), "Debug")
        .StaticMethod("Log", 1, static (ref HostCall call) => call.Vm.Log.Info(call.Text(1)))
        .StaticMethod("LogWarning", 1, static (ref HostCall call) => call.Vm.Log.Warning(call.Text(1)))
        .StaticMethod("LogError", 1, static (ref HostCall call) => call.Vm.Log.Error(call.Text(1)))
        .Build();
}
