using System.Numerics;

namespace Dogfight.Engine;

/// <summary>
/// What the player does this frame: the mouse, the keys, a gamepad and the screen size, fed by the window (or a
/// test) before each frame. Positions are screen pixels, origin top left.
/// </summary>
public sealed class InputState
{
    private readonly ButtonPresses[] keys = new ButtonPresses[Enum.GetValues<Key>().Length];
    private readonly ButtonPresses leftMouse = new();
    private readonly ButtonPresses rightMouse = new();
    private readonly Queue<Vector2> leftPressPositions = new(ButtonPresses.MostWaiting);
    private Vector2 mousePosition;
    private Vector2? pinnedPosition;
    private int padHeld;
    private int padPressed;

    public InputState()
    {
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i] = new ButtonPresses();
        }
    }

    /// <summary>
    /// The pointer. While a press that came with its own position is shown (and, for a click already let go, while
    /// it is released), this is where that press was; else where the pointer is now. Moving the mouse makes the
    /// keyboard and mouse the input in use.
    /// </summary>
    public Vector2 MousePosition
    {
        get => pinnedPosition ?? mousePosition;
        set
        {
            if (value != mousePosition)
            {
                GamepadInUse = false;
            }

            mousePosition = value;
        }
    }

    public bool MouseHeld => leftMouse.Held;

    public bool MousePressed => leftMouse.Pressed;

    public bool MouseReleased => leftMouse.Released;

    /// <summary>The right button: a second finger where the host stand-ins turn the mouse into touches.</summary>
    public bool RightMouseHeld => rightMouse.Held;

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

    public void SetMouseButton(bool down) => SetMouseButton(down, 0);

    /// <summary>
    /// Feeds the left button as it is now and the presses that began since the last frame, even those let go
    /// again: each reaches the widgets as a whole click (see <see cref="ButtonPresses"/>).
    /// </summary>
    public void SetMouseButton(bool down, int presses)
    {
        leftMouse.Feed(down, presses);
        if (leftMouse.Pressed)
        {
            GamepadInUse = false;
        }

        FollowPresses();
    }

    /// <summary>
    /// As <see cref="SetMouseButton(bool, int)"/>, with where each press since the last frame was (window pixels):
    /// a press waiting its turn is shown where it happened, and its release too when it was a click already let go.
    /// </summary>
    public void SetMouseButton(bool down, IReadOnlyList<Vector2> pressedAt)
    {
        // By index: a foreach over the interface would box its enumerator every frame.
        for (var i = 0; i < pressedAt.Count && leftPressPositions.Count < ButtonPresses.MostWaiting; i++)
        {
            leftPressPositions.Enqueue(pressedAt[i]);
        }

        SetMouseButton(down, pressedAt.Count);
    }

    // Waiting presses and their positions are counted alike (both capped), so the press shown is the position taken.
    private void FollowPresses()
    {
        if (leftMouse.Pressed)
        {
            pinnedPosition = leftPressPositions.TryDequeue(out var at) ? at : null;
        }
        else if (!leftMouse.Released)
        {
            pinnedPosition = null;
        }
    }

    /// <summary>Feeds the right button as <see cref="SetMouseButton(bool, int)"/> does the left.</summary>
    public void SetRightMouseButton(bool down, int presses = 0) => rightMouse.Feed(down, presses);

    public void SetKey(Key key, bool down) => SetKey(key, down, 0);

    /// <summary>Feeds a key as it is now and the presses of it since the last frame (a tap let go already included).</summary>
    public void SetKey(Key key, bool down, int presses)
    {
        var k = keys[(int)key];
        k.Feed(down, presses);
        if (k.Pressed)
        {
            GamepadInUse = false;
        }
    }

    public bool IsHeld(Key key) => keys[(int)key].Held;

    public bool WasPressed(Key key) => keys[(int)key].Pressed;

    internal void EndFrame()
    {
        leftMouse.EndFrame();
        rightMouse.EndFrame();
        foreach (var k in keys)
        {
            k.EndFrame();
        }

        padPressed = 0;
    }
}
