namespace Dogfight.Desktop;

/// <summary>A rectangle of the desktop in pixels, origin at the top left (a monitor, or a window's place).</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height)
{
    /// <summary>Width and height of the part both rectangles cover; zero when they do not meet.</summary>
    public (int Width, int Height) Overlap(ScreenArea other)
    {
        var w = Math.Min(X + Width, other.X + other.Width) - Math.Max(X, other.X);
        var h = Math.Min(Y + Height, other.Y + other.Height) - Math.Max(Y, other.Y);
        return (Math.Max(0, w), Math.Max(0, h));
    }
}
