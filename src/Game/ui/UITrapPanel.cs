using Dogfight.Engine;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>
/// A panel a script opens over the current screen. Its script shows the panel in "Open" and calls the callback
/// it was given once the panel is dismissed.
/// </summary>
public sealed class UITrapPanel : LuaBehaviourHttp
{
    /// <summary>The script's "Open", read at binding; absent before binding and after destruction.</summary>
    public ScriptFunction? OpenLua { get; private set; }

    /// <summary>Opens the panel through its script; <paramref name="closeCallBack"/> runs when it closes.</summary>
    /// <exception cref="InvalidOperationException">The panel is not bound, or its script has no "Open".</exception>
    /// <exception cref="ScriptException">The script's "Open" failed.</exception>
    public void Open(Action closeCallBack)
    {
        var open = OpenLua ?? throw new InvalidOperationException($"UITrapPanel on '{Name}' cannot open: it is not bound or its script has no \"Open\".");
        open.Call(ScriptArg.Host(closeCallBack));
    }

    protected override void BindFunc()
    {
        OpenLua?.Dispose();
        OpenLua = Environment?.GetFunction("Open");
    }

    protected override void OffFunc()
    {
        OpenLua?.Dispose();
        OpenLua = null;
    }
}
