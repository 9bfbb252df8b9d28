using System.Numerics;

namespace Dogfight.Desktop.Input;

/// <summary>
/// The mouse buttons read from the platform's own events beside raylib, which loses a press and its release when
/// both come between two of its reads (an instant click, a touchpad tap).
/// </summary>
internal interface IPlatformPresses : IDisposable
{
    /// <summary>
    /// Fills <paramref name="into"/> with the buttons' state and the presses on the window since the last call.
    /// <paramref name="windowAt"/> and <paramref name="windowSize"/> are the drawing area's place on the screen and size.
    /// </summary>
    void Read(Vector2 windowAt, Vector2 windowSize, PlatformPresses into);
}
