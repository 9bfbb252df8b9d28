using System.Numerics;

namespace Dogfight.Desktop.Input;

/// <summary>One read of <see cref="IPlatformPresses"/>: each button's state now and its presses since the read before.</summary>
internal sealed class PlatformPresses
{
    public ButtonReading Left { get; } = new();

    public ButtonReading Right { get; } = new();

    /// <summary>Where on the window (pixels, top left origin) the last press of this read was; null without one.</summary>
    public Vector2? PressedAt { get; private set; }

    /// <summary>Starts a read: no presses yet; the states stay as they were.</summary>
    public void Begin()
    {
        Left.Presses = 0;
        Right.Presses = 0;
        PressedAt = null;
    }

    /// <summary>Counts a press of the left (0) or right (1) button at <paramref name="at"/>.</summary>
    public void Press(int button, Vector2 at)
    {
        var reading = button == 0 ? Left : Right;
        reading.Presses++;
        reading.Down = true;
        PressedAt = at;
    }

    internal sealed class ButtonReading
    {
        public bool Down { get; set; }

        public int Presses { get; set; }
    }
}
