using System.Numerics;

namespace Dogfight.Engine;

/// <summary>
/// What the player does this frame: the mouse, the keys and the screen size, fed by the window (or a test)
/// before each frame. Positions are screen pixels, origin top left.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> held = [];
    private readonly HashSet<Key> pressed = [];

    public Vector2 MousePosition { get; set; }

    public bool MouseHeld { get; private set; }

    public bool MousePressed { get; private set; }

    public bool MouseReleased { get; private set; }

    /// <summary>The right button: a second finger where the host stand-ins turn the mouse into touches.</summary>
    public bool RightMouseHeld { get; set; }

    /// <summary>Size of the drawing surface in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>False while the window is in the background or minimised; hosts raise their hidden/shown events from it.</summary>
    public bool Focused { get; set; } = true;

    public void SetMouseButton(bool down)
    {
        if (down && !MouseHeld)
        {
            MousePressed = true;
        }
        else if (!down && MouseHeld)
        {
            MouseReleased = true;
        }

        MouseHeld = down;
    }

    public void SetKey(Key key, bool down)
    {
        if (down)
        {
            if (held.Add(key))
            {
                pressed.Add(key);
            }
        }
        else
        {
            held.Remove(key);
        }
    }

    public bool IsHeld(Key key) => held.Contains(key);

    public bool WasPressed(Key key) => pressed.Contains(key);

    internal void EndFrame()
    {
        MousePressed = false;
        MouseReleased = false;
        pressed.Clear();
    }
}
