using System.Numerics;

namespace Dogfight.Engine;

/// <summary>
/// What the player does this frame: the mouse, the keys, a gamepad and the screen size, fed by the window (or a
/// test) before each frame. Positions are screen pixels, origin top left.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> held = [];
    private readonly HashSet<Key> pressed = [];
    private Vector2 mousePosition;
    private int padHeld;
    private int padPressed;
    private bool mouseReleaseDue;
    private bool mousePressDue;

    /// <summary>Moving the mouse makes the keyboard and mouse the input in use.</summary>
    public Vector2 MousePosition
    {
        get => mousePosition;
        set
        {
            if (value != mousePosition)
            {
                GamepadInUse = false;
            }

            mousePosition = value;
        }
    }

    public bool MouseHeld { get; private set; }

    public bool MousePressed { get; private set; }

    public bool MouseReleased { get; private set; }

    /// <summary>The right button: a second finger where the host stand-ins turn the mouse into touches.</summary>
    public bool RightMouseHeld { get; set; }

    /// <summary>Size of the drawing surface in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>False while the window is in the background or minimised; hosts raise their hidden/shown events from it.</summary>
    public bool Focused { get; set; } = true;

    /// <summary>True while a gamepad is plugged in.</summary>
    public bool GamepadConnected { get; private set; }

    /// <summary>The plugged-in pad's name as its driver reports it; empty without one.</summary>
    public string GamepadName { get; private set; } = string.Empty;

    /// <summary>The pad's left stick after the dead zone, inside the unit circle, y up.</summary>
    public Vector2 LeftStick { get; private set; }

    /// <summary>True when the gamepad was the last thing the player touched; keys and the mouse make it false.</summary>
    public bool GamepadInUse { get; private set; }

    /// <summary>Plugs a pad in or out. Unplugging releases its buttons and centres its stick.</summary>
    public void SetGamepad(bool connected, string name)
    {
        GamepadConnected = connected;
        GamepadName = connected ? name : string.Empty;
        if (!connected)
        {
            padHeld = 0;
            LeftStick = Vector2.Zero;
            GamepadInUse = false;
        }
    }

    /// <summary>Sets the left stick from its raw reading (y up); the dead zone applies here.</summary>
    public void SetLeftStick(Vector2 raw, float deadZone = GamepadStick.DefaultDeadZone)
    {
        LeftStick = GamepadConnected ? GamepadStick.ApplyDeadZone(raw, deadZone) : Vector2.Zero;
        if (LeftStick != Vector2.Zero)
        {
            GamepadInUse = true;
        }
    }

    public void SetGamepadButton(GamepadButton button, bool down)
    {
        var bit = 1 << (int)button;
        if (down && GamepadConnected)
        {
            if ((padHeld & bit) == 0)
            {
                padPressed |= bit;
                GamepadInUse = true;
            }

            padHeld |= bit;
        }
        else
        {
            padHeld &= ~bit;
        }
    }

    public bool IsHeld(GamepadButton button) => (padHeld & (1 << (int)button)) != 0;

    public bool WasPressed(GamepadButton button) => (padPressed & (1 << (int)button)) != 0;

    public void SetMouseButton(bool down) => SetMouseButton(down, false);

    /// <summary>
    /// Feeds the left button as it is now; <paramref name="pressedSince"/> tells that it went down at some moment
    /// since the last frame, even when it is up again. Such a click is held for this frame and let go on the next,
    /// so the widgets see it, and the button is always seen up for a frame between two presses.
    /// </summary>
    public void SetMouseButton(bool down, bool pressedSince)
    {
        var pressed = pressedSince || mousePressDue;
        mousePressDue = false;
        if (mouseReleaseDue || (MouseHeld && pressed))
        {
            mouseReleaseDue = false;
            mousePressDue = pressed || down;
            MouseHeld = false;
            MouseReleased = true;
        }
        else if (!MouseHeld && (down || pressed))
        {
            MouseHeld = true;
            MousePressed = true;
            GamepadInUse = false;
            mouseReleaseDue = !down;
        }
        else if (MouseHeld && !down)
        {
            MouseHeld = false;
            MouseReleased = true;
        }
    }

    public void SetKey(Key key, bool down)
    {
        if (down)
        {
            if (held.Add(key))
            {
                pressed.Add(key);
                GamepadInUse = false;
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
        padPressed = 0;
    }
}
