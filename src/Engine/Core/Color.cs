/*
 * An immutable value of four bytes: WithAlpha and Lerp return a new colour and leave their inputs
 * as they were, so the shared named colours cannot be changed through them.
 */
namespace Dogfight.Engine;

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(230, 57, 70);
    public static readonly Color Blue = new(52, 120, 230);
    public static readonly Color Yellow = new(255, 214, 10);
    public static readonly Color Green = new(60, 200, 90);
    public static readonly Color Gray = new(128, 128, 128);

    public Color WithAlpha(byte alpha) => this with { A = alpha };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps each channel between its two ends, so the byte casts cannot overflow; they drop
        // the fraction, so 0 to 255 at 0.5 gives 127.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            (byte)(a.R + ((b.R - a.R) * t)),
            (byte)(a.G + ((b.G - a.G) * t)),
            (byte)(a.B + ((b.B - a.B) * t)),
            (byte)(a.A + ((b.A - a.A) * t)));
    }
}
