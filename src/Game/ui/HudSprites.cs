using System.Collections.Immutable;
using Dogfight.Engine.UI;

namespace Dogfight.Game;

/// <summary>The HUD's pictures, drawn in code as white shapes with soft edges so images can tint them.</summary>
public static class HudSprites
{
    private const int Size = 64;
    private static readonly Lazy<Sprite> DiscSprite = new(() => Make("hud-disc", (x, y) => 1f - Distance(x, y)));
    private static readonly Lazy<Sprite> RingSprite = new(() => Make("hud-ring", (x, y) => MathF.Min(1f - Distance(x, y), Distance(x, y) - 0.72f)));
    private static readonly Lazy<Sprite> ArrowSprite = new(() => Make("hud-arrow", Triangle));
    private static readonly Lazy<Sprite> DiamondSprite = new(() => Make("hud-diamond", (x, y) => MathF.Min(1f - (MathF.Abs(x) + MathF.Abs(y)), (MathF.Abs(x) + MathF.Abs(y)) - 0.6f)));
    private static readonly Lazy<Sprite> SightSprite = new(() => Make("hud-sight", SightShape));
    private static readonly Lazy<Sprite> HitMarkSprite = new(() => Make("hud-hit", HitMarkShape));
    private static readonly Lazy<Sprite> VignetteSprite = new(() => Make("hud-vignette", (x, y) => (MathF.Max(MathF.Abs(x), MathF.Abs(y)) - 0.5f) * 0.04f));
    private static readonly ImmutableArray<Lazy<Sprite>> Pointers = Enumerable.Range(0, PointerSteps).Select(i => new Lazy<Sprite>(() => Pointer(i))).ToImmutableArray();

    /// <summary>Number of directions <see cref="PointerAt"/> is drawn in.</summary>
    public const int PointerSteps = 24;

    /// <summary>A filled circle.</summary>
    public static Sprite Disc => DiscSprite.Value;

    /// <summary>A thick circle outline (radial fills of it read as a countdown).</summary>
    public static Sprite Ring => RingSprite.Value;

    /// <summary>A triangle pointing up.</summary>
    public static Sprite Arrow => ArrowSprite.Value;

    /// <summary>A hollow diamond: the marker over a plane.</summary>
    public static Sprite Diamond => DiamondSprite.Value;

    /// <summary>A gunsight: a ring with four ticks.</summary>
    public static Sprite Sight => SightSprite.Value;

    /// <summary>A hit marker: four short diagonal strokes round an empty middle.</summary>
    public static Sprite HitMark => HitMarkSprite.Value;

    /// <summary>Clear in the middle, growing opaque towards the edges: a flash round the screen when tinted.</summary>
    public static Sprite Vignette => VignetteSprite.Value;

    /// <summary>Draws every picture not drawn yet: a scene that shows them calls it as it loads, so play draws none.</summary>
    public static void Prepare()
    {
        foreach (var sprite in (ReadOnlySpan<Lazy<Sprite>>)[DiscSprite, RingSprite, ArrowSprite, DiamondSprite, SightSprite, HitMarkSprite, VignetteSprite])
        {
            _ = sprite.Value;
        }

        foreach (var pointer in Pointers)
        {
            _ = pointer.Value;
        }
    }

    /// <summary>An arrow head pointing along an angle in degrees (0 = right, 90 = up), from a fixed set of directions.</summary>
    public static Sprite PointerAt(float degrees)
    {
        var step = (int)MathF.Round(degrees / (360f / PointerSteps));
        return Pointers[((step % PointerSteps) + PointerSteps) % PointerSteps].Value;
    }

    private static Sprite Pointer(int step)
    {
        var angle = step * (MathF.PI * 2f / PointerSteps);
        var (sin, cos) = MathF.SinCos(angle);

        // Rotate the pixel back so the up-pointing triangle ends up pointing along the angle (90 degrees is up).
        return Make($"hud-pointer-{step}", (x, y) => Triangle((x * sin) - (y * cos), (x * cos) + (y * sin)));
    }

    // Coverage of a pixel from a signed distance-like value (positive inside), softened over about a pixel.
    private static Sprite Make(string name, Func<float, float, float> inside)
    {
        var pixels = new byte[Size * Size * 4];
        for (var py = 0; py < Size; py++)
        {
            for (var px = 0; px < Size; px++)
            {
                var x = (((px + 0.5f) / Size) * 2f) - 1f;
                var y = 1f - (((py + 0.5f) / Size) * 2f);
                var alpha = Math.Clamp(inside(x, y) * Size / 2f, 0f, 1f);
                var i = ((py * Size) + px) * 4;
                pixels[i] = 255;
                pixels[i + 1] = 255;
                pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(alpha * 255);
            }
        }

        return Sprite.FromPixels(name, Size, Size, pixels);
    }

    private static float Distance(float x, float y) => MathF.Sqrt((x * x) + (y * y));

    private static float Triangle(float x, float y)
    {
        // Apex at the top, base at the bottom: inside all three edges.
        var bottom = y + 0.8f;
        var leftEdge = ((0.9f - y) * 0.55f) - x;
        var rightEdge = x + ((0.9f - y) * 0.55f);
        return MathF.Min(bottom, MathF.Min(leftEdge, rightEdge) * 0.9f);
    }

    private static float HitMarkShape(float x, float y)
    {
        // Distance from the nearer diagonal, and how far out along it: strokes from 0.35 to 0.95 of the half size.
        var across = MathF.Min(MathF.Abs(x - y), MathF.Abs(x + y)) * 0.7071f;
        var along = MathF.Sqrt((x * x) + (y * y));
        return MathF.Min(0.09f - across, MathF.Min(along - 0.35f, 0.95f - along));
    }

    private static float SightShape(float x, float y)
    {
        var d = Distance(x, y);
        var ring = MathF.Min(0.62f - d, d - 0.5f);
        var vertical = MathF.Min(0.05f - MathF.Abs(x), MathF.Min(MathF.Abs(y) - 0.35f, 0.95f - MathF.Abs(y)));
        var horizontal = MathF.Min(0.05f - MathF.Abs(y), MathF.Min(MathF.Abs(x) - 0.35f, 0.95f - MathF.Abs(x)));
        return MathF.Max(ring, MathF.Max(vertical, horizontal));
    }
}
