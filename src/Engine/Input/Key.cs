namespace Dogfight.Engine;

/// <summary>The keys the game reads.</summary>
public enum Key
{
    Up,
    Down,
    Left,
    Right,
    W,
    A,
    S,
    D,
    Space,
    C,
    Escape,
    Enter,
}
