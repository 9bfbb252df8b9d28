using Dogfight.Engine;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>
/// The behaviour classes whose objects each run their script in an environment of their own, released on
/// destruction. <typeparamref name="TClass"/> is the class itself: per-game state of a generic type is per class,
/// so each class has its own machine in each game and its own maintenance clock (at most one tick a second per class).
/// </summary>
public abstract class LuaOwnBehaviour<TClass> : Component
    where TClass : LuaOwnBehaviour<TClass>
{
    private static readonly PerGame<LuaClassMachine> MachineValue = new(static () => new LuaClassMachine());
    private readonly LuaScriptFunctions functions = new();

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    /// <summary>The class's machine in this game, created on first use and closed with the game.</summary>
    public static ScriptVm luaEnv => Machine.luaEnv;

    /// <summary>Game time of the class's last maintenance tick; 0 at start.</summary>
    public static float lastGCTime => Machine.lastGCTime;
#pragma warning restore IDE1006

    public static float GCInterval => LuaClassMachine.GCInterval;

    private static LuaClassMachine Machine => MachineValue.Value;

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    public ScriptText? luaScript { get; private set; }

    public ScriptTable? scriptEnv { get; private set; }

    public ScriptFunction? luaUpdate => functions.Update;

    public ScriptFunction? luaOnDestroy => functions.OnDestroy;
#pragma warning restore IDE1006

    /// <summary>Runs <paramref name="value"/> in a new environment of this object, calls "loaded", then the hook.</summary>
    /// <exception cref="ScriptException">The script or its "loaded" failed.</exception>
    public void BindLua(ScriptText value)
    {
        luaScript = value;
        scriptEnv?.Dispose();
        scriptEnv = luaEnv.NewEnvironment();
        scriptEnv.Set("self", ScriptArg.Host(this));
        luaEnv.Run(value.Text, value.ChunkName, scriptEnv);

        using var loaded = scriptEnv.GetFunction("loaded");
        functions.Read(scriptEnv);
        loaded?.Call();
        BindFunc();
    }

    /// <summary>Run at the end of every binding, after "loaded".</summary>
    protected virtual void BindFunc()
    {
    }

    /// <summary>Run when the object is destroyed, after "ondestroy".</summary>
    protected virtual void OffFunc()
    {
    }

    protected override void OnFrame()
    {
        try
        {
            functions.RunUpdate(this);
        }
        finally
        {
            Machine.TickIfDue();
        }
    }

    protected override void OnDestroyed()
    {
        try
        {
            functions.RunDestroy();
        }
        finally
        {
            OffFunc();
            scriptEnv?.Dispose();
            scriptEnv = null;
        }
    }
}
