namespace Dogfight.Scripting;

/// <summary>
/// The type behind <c>CS.Debug</c>: put it on the policy's type list to give scripts
/// <c>CS.Debug.Log</c>, <c>CS.Debug.LogWarning</c> and <c>CS.Debug.LogError</c>, which write to the machine's log.
/// </summary>
public static class ScriptDebug
{
    public static HostType Binding { get; } = HostType.ForStatic(typeof(ScriptDebug), "Debug")
        .Summary("The game's log.")
        .StaticMethod("Log", 1, static (ref HostCall call) => call.Vm.Log.Info(call.Text(1)))
        .Doc("Writes an information line to the game's log.", "message: any (turned into text)")
        .StaticMethod("LogWarning", 1, static (ref HostCall call) => call.Vm.Log.Warning(call.Text(1)))
        .Doc("Writes a warning line to the game's log.", "message: any (turned into text)")
        .StaticMethod("LogError", 1, static (ref HostCall call) => call.Vm.Log.Error(call.Text(1)))
        .Doc("Writes an error line to the game's log.", "message: any (turned into text)")
        .Build();
}
