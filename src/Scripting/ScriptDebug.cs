namespace Dogfight.Scripting;

/// <summary>
/// The type behind <c>CS.Debug</c>: put it on the policy's type list to give scripts
/// <c>CS.Debug.Log</c>, <c>CS.Debug.LogWarning</c> and <c>CS.Debug.LogError</c>, which write to the machine's log
/// under the same limits as <c>print</c>.
/// </summary>
public static class ScriptDebug
{
    public static HostType Binding { get; } = HostType.ForStatic(typeof(ScriptDebug), "Debug")
        .Summary("The game's log.")
        .StaticMethod("Log", 1, static (ref HostCall call) => call.Vm.WriteLog(ScriptLogLevel.Info, ref call))
        .Doc("Writes an information line to the game's log.", "message: any (turned into text)")
        .StaticMethod("LogWarning", 1, static (ref HostCall call) => call.Vm.WriteLog(ScriptLogLevel.Warning, ref call))
        .Doc("Writes a warning line to the game's log.", "message: any (turned into text)")
        .StaticMethod("LogError", 1, static (ref HostCall call) => call.Vm.WriteLog(ScriptLogLevel.Error, ref call))
        .Doc("Writes an error line to the game's log.", "message: any (turned into text)")
        .Build();
}
