using Dogfight.Engine;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>Scripts' <c>CS.Debug.Log*</c> and <c>print</c> go to the engine's log.</summary>
internal sealed class EngineScriptLog : IScriptLog
{
    public static readonly EngineScriptLog Instance = new();

    public void Info(string text) => Log.Info(text);

    public void Warning(string text) => Log.Warning(text);

    public void Error(string text) => Log.Error(text);
}
