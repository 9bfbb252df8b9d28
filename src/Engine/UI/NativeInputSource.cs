/*
 * Reads the mouse from the given InputState on each call and stores nothing; as TouchCount is
 * zero, a loop over the touches never reaches GetTouch, which throws.
 */
using System.Numerics;

namespace Dogfight.Engine.UI;

/// <summary>The engine's own input: the window's mouse, no touches.</summary>
public sealed class NativeInputSource(InputState input) : IInputSource
{
    public bool TouchSupported => false;

    public int TouchCount => 0;

    public bool MousePresent => true;

    public Vector2 MousePosition => input.MousePosition;

    public bool MouseHeld => input.MouseHeld;

    public Touch GetTouch(int index) => throw new ArgumentOutOfRangeException(nameof(index), "The native input has no touches.");
}
