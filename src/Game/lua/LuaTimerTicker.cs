using Dogfight.Engine;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>
/// One-shot and repeating timers for the game and the scripts; the timing itself is its downloaded script's
/// ("Once", "Loop", "Remove", fired from its "update"). The host keeps no list: a timer is its callback object.
/// </summary>
public sealed class LuaTimerTicker : LuaBehaviourHttp
{
    private static readonly PerGame<LuaTimerTicker?> Cached = new();

    /// <summary>The cached ticker, or the one on "LuaTimerTicker" once the cached one is gone.</summary>
    public static LuaTimerTicker Instance => FindRequired(ref Cached.Value, "LuaTimerTicker");

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    public ScriptFunction? oneceLua { get; private set; }

    public ScriptFunction? loopLua { get; private set; }

    public ScriptFunction? removeLua { get; private set; }

    /// <summary>While false the three operations do nothing.</summary>
    public bool isOpen { get; set; } = true;

    /// <summary>Asks the script to call <paramref name="b"/> once after <paramref name="a"/>.</summary>
    /// <exception cref="InvalidOperationException">The ticker is not bound or its script has no "Once".</exception>
    public void onece(float a, Action b)
#pragma warning restore IDE1006
    {
        if (isOpen)
        {
            Required(oneceLua, "Once").Call(a, ScriptArg.Host(b));
        }
    }

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    /// <summary>Asks the script to call <paramref name="b"/> every <paramref name="a"/>.</summary>
    public void loop(float a, Action b)
#pragma warning restore IDE1006
    {
        if (isOpen)
        {
            Required(loopLua, "Loop").Call(a, ScriptArg.Host(b));
        }
    }

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    /// <summary>Asks the script to stop calling <paramref name="b"/>, the very callback given to onece or loop.</summary>
    public void remove(Action b)
#pragma warning restore IDE1006
    {
        if (isOpen)
        {
            Required(removeLua, "Remove").Call(ScriptArg.Host(b));
        }
    }

    protected override void BindFunc()
    {
        GameObject.KeepAcrossScenes();
        var env = scenvs[EnvName];
        oneceLua?.Dispose();
        loopLua?.Dispose();
        removeLua?.Dispose();
        oneceLua = env.GetFunction("Once");
        loopLua = env.GetFunction("Loop");
        removeLua = env.GetFunction("Remove");
        Log.Info("LuaTimerTicker Inited");
    }

    private static ScriptFunction Required(ScriptFunction? function, string name) =>
        function ?? throw new InvalidOperationException($"LuaTimerTicker: the timer script has no \"{name}\" (or the ticker is not bound)");
}
