using Dogfight.Engine;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>
/// The class-wide state of a behaviour class with its own machine: the machine, created on first use and closed
/// with the game, and the game time of its last maintenance tick, so a class ticks at most once a second however many objects it has.
/// </summary>
internal sealed class LuaClassMachine : IDisposable
{
    public const float GCInterval = 1.0f;

    private ScriptVm? vm;

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    public ScriptVm luaEnv => vm ??= LuaMachine.Create();

    public float lastGCTime { get; private set; }
#pragma warning restore IDE1006

    /// <summary>Ticks the machine when more than <see cref="GCInterval"/> has passed; exactly the interval is not enough.</summary>
    public void TickIfDue()
    {
        float now = World.Current.Time.TimeF;
        if (now - lastGCTime > GCInterval)
        {
            luaEnv.Tick();
            lastGCTime = now;
        }
    }

    public void Dispose()
    {
        vm?.Dispose();
        vm = null;
        lastGCTime = 0;
    }
}
