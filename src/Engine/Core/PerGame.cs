using System.Runtime.CompilerServices;

namespace Dogfight.Engine;

/// <summary>
/// A value every game has its own of, behind a static name: a cached singleton, a setting read once per run, a
/// script machine. It lives in the current world (<see cref="World.Current"/>), so two games in one process never
/// share it and a new world starts with the initial value. A value that is <see cref="IDisposable"/> is disposed
/// when its world ends.
/// </summary>
public sealed class PerGame<T>
{
    private readonly int slot = World.ReserveSlot();
    private readonly Func<T>? make;
    private readonly T initial;

    /// <summary>Starts each game at <paramref name="initial"/> (the type's default when left out).</summary>
    public PerGame(T initial = default!) => this.initial = initial;

    /// <summary>Starts each game with a value of its own that <paramref name="make"/> builds on first use.</summary>
    public PerGame(Func<T> make)
    {
        this.make = make;
        initial = default!;
    }

    /// <summary>The current game's value, by reference: read it, assign it, or pass it on as a <c>ref</c>.</summary>
    public ref T Value => ref In(World.Current);

    /// <summary>The value of the game of <paramref name="world"/>, for code that holds its world already.</summary>
    public ref T In(World world) => ref world.Slot(slot, this).Value!;

    internal StrongBox<T> NewBox() => new(make is null ? initial : make());
}
