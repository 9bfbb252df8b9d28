using System.Numerics;

namespace Dogfight.Desktop.Input;

/// <summary>One read of <see cref="IPlatformPresses"/>: each button's state now and its presses since the read before.</summary>
internal sealed class PlatformPresses
{
    private readonly List<Vector2> leftPresses = [];

    public bool LeftDown { get; set; }

    /// <summary>Where on the window (pixels, top left origin) each press of the left button was, in order.</summary>
    public IReadOnlyList<Vector2> LeftPresses => leftPresses;

    public bool RightDown { get; set; }

    public int RightPresses { get; private set; }

    /// <summary>Starts a read: no presses yet; the states stay as they were.</summary>
    public void Begin()
    {
        leftPresses.Clear();
        RightPresses = 0;
    }

    /// <summary>Counts a press of the left (0) or right (1) button at <paramref name="at"/>.</summary>
    public void Press(int button, Vector2 at)
    {
        if (button == 0)
        {
            leftPresses.Add(at);
            LeftDown = true;
        }
        else
        {
            RightPresses++;
            RightDown = true;
        }
    }
}
