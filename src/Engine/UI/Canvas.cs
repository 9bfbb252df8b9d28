using System.Numerics;

namespace Dogfight.Engine.UI;

/// <summary>
/// Root of a UI tree. It is laid out in units of a 1280×720 reference screen (720×1280 in a portrait window), scaled
/// by the window's shorter side, so anchored widgets keep their size and stick to their edges on any window shape
/// and a tall phone-shaped window shows the interface as big as a wide one.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceSize = new(1280, 720);

    /// <summary>Higher orders draw on top and are hit first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public static float ScaleFor(Vector2 screen) => screen.X >= screen.Y
        ? MathF.Min(screen.X / ReferenceSize.X, screen.Y / ReferenceSize.Y)
        : MathF.Min(screen.X / ReferenceSize.Y, screen.Y / ReferenceSize.X);

    /// <summary>True for a window taller than it is wide; layouts may rearrange themselves for it.</summary>
    public static bool IsPortrait(Vector2 screen) => screen.Y > screen.X;

    /// <summary>Size of the canvas in its own units for a screen size.</summary>
    public static Vector2 SizeFor(Vector2 screen)
    {
        var s = ScaleFor(screen);
        return s <= 0 ? ReferenceSize : screen / s;
    }
}
