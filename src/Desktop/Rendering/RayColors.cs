using EngineColor = Dogfight.Engine.Color;
using RayColor = Raylib_cs.Color;

namespace Dogfight.Desktop.Rendering;

/// <summary>Colour conversions between the engine and raylib.</summary>
internal static class RayColors
{
    public static RayColor From(EngineColor c) => new(c.R, c.G, c.B, c.A);

    /// <summary>The colour with its alpha multiplied by <paramref name="alpha"/> (0–255), as an effect behind a faded graphic needs.</summary>
    public static RayColor Faded(EngineColor c, byte alpha) => new(c.R, c.G, c.B, (byte)(c.A * alpha / 255));

    public static RayColor Lighter(EngineColor c, float towardWhite) => From(EngineColor.Lerp(c, EngineColor.White, towardWhite));

    public static RayColor Darker(EngineColor c, float towardBlack) => From(EngineColor.Lerp(c, EngineColor.Black, towardBlack) with { A = c.A });
}
