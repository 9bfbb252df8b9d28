using System.Runtime.CompilerServices;

namespace Dogfight.Engine;

// The world's per-game values (PerGame<T>), one slot per static holder, and the ambient current world.
public sealed partial class World
{
    // Which world the static names resolve to: the one the running flow (the thread that steps its frames, and
    // the tasks and threads it starts) made current. Flows of different games never see each other's.
    private static readonly AsyncLocal<World?> Ambient = new();

    // Slot numbers only: which holder owns which index in every world's slots. The values live in the worlds.
    private static int slotCount;

    private readonly object slotGate = new();
    private object?[] slots = new object?[64];

    /// <summary>The current world, or null when this flow has none yet; never makes one.</summary>
    public static World? CurrentOrNull => Ambient.Value;

    /// <summary>
    /// Makes this world the current one of the running flow. Stepping, building and quitting do it themselves, so
    /// whoever runs a game's frames (the shell's main thread, a test, a thread of its own) runs them in that game
    /// even when another thread set it up.
    /// </summary>
    public void MakeCurrent()
    {
        if (Ambient.Value != this)
        {
            Ambient.Value = this;
        }
    }

    internal static int ReserveSlot() => Interlocked.Increment(ref slotCount) - 1;

    internal StrongBox<T> Slot<T>(int slot, PerGame<T> holder)
    {
        var held = Volatile.Read(ref slots);
        if (slot < held.Length && held[slot] is StrongBox<T> box)
        {
            return box;
        }

        lock (slotGate)
        {
            if (slot >= slots.Length)
            {
                Array.Resize(ref slots, Math.Max(slots.Length * 2, slot + 1));
            }

            if (slots[slot] is not StrongBox<T> made)
            {
                made = holder.NewBox();
                slots[slot] = made;
            }

            return made;
        }
    }

    // The per-game values that hold resources (script machines, advert SDK threads) are released with the game.
    private void DisposeSlots()
    {
        object?[] held;
        lock (slotGate)
        {
            held = slots;
            slots = new object?[held.Length];
        }

        foreach (var box in held)
        {
            if (box is IStrongBox { Value: IDisposable disposable })
            {
                try
                {
                    disposable.Dispose();
                }
                catch (Exception e)
                {
                    // This game's log, whichever world the ending flow has current.
                    LogListeners.Write(LogLevel.Error, $"Ending the game: {e.GetType().Name}: {e.Message}");
                }
            }
        }
    }
}
