using System.Numerics;

namespace Dogfight.Kit;

/// <summary>
/// One solid piece of land: a many-sided body standing on the XZ plane that narrows from a bottom radius to a top
/// radius (a point when 0) over its height, each corner pushed in or out by its own factor. The drawn mesh and the
/// collision shape are made from the same values, so what a pilot sees is what stops a plane.
/// </summary>
public sealed class TerrainHill
{
    private readonly float[] wobble;
    private readonly float widest;

    public TerrainHill(Vector3 bottom, float bottomRadius, float topRadius, float height, float[] cornerFactors)
    {
        if (cornerFactors.Length < 3)
        {
            throw new ArgumentException("A hill needs at least three corners.", nameof(cornerFactors));
        }

        Bottom = bottom;
        BottomRadius = bottomRadius;
        TopRadius = topRadius;
        Height = height;
        wobble = cornerFactors;
        widest = bottomRadius * cornerFactors.Max();
    }

    public Vector3 Bottom { get; }

    public float BottomRadius { get; }

    public float TopRadius { get; }

    public float Height { get; }

    public int Sides => wobble.Length;

    /// <summary>Factor on the radius of each corner, corner i at angle i × 360° / <see cref="Sides"/> from +X towards +Z.</summary>
    public ReadOnlySpan<float> CornerFactors => wobble;

    /// <summary>Radius of the circle round the centre that holds the whole hill.</summary>
    public float ReachRadius => widest;

    public float Top => Bottom.Y + Height;

    /// <summary>Height of the hill's surface over a point, or negative infinity when the point is not over the hill.</summary>
    public float HeightAt(float x, float z)
    {
        var dx = x - Bottom.X;
        var dz = z - Bottom.Z;
        var r2 = (dx * dx) + (dz * dz);
        if (r2 > widest * widest)
        {
            return float.NegativeInfinity;
        }

        var r = MathF.Sqrt(r2);
        if (r < 1e-4f)
        {
            return Top;
        }

        // Distance to the unit outline along this direction: the chord between the two corners either side of it.
        var sides = wobble.Length;
        var step = MathF.PI * 2f / sides;
        var angle = MathF.Atan2(dz, dx);
        if (angle < 0)
        {
            angle += MathF.PI * 2f;
        }

        var i = Math.Min((int)(angle / step), sides - 1);
        var j = (i + 1) % sides;
        var (si, ci) = MathF.SinCos(i * step);
        var (sj, cj) = MathF.SinCos((i + 1) * step);
        var a = new Vector2(ci, si) * wobble[i];
        var b = new Vector2(cj, sj) * wobble[j];
        var u = new Vector2(dx, dz) / r;
        var edge = b - a;
        var denominator = Cross(u, edge);
        var outline = MathF.Abs(denominator) < 1e-6f ? wobble[i] : Cross(a, edge) / denominator;
        var q = r / MathF.Max(outline, 1e-4f);
        if (q > BottomRadius)
        {
            return float.NegativeInfinity;
        }

        if (q <= TopRadius || BottomRadius - TopRadius < 1e-4f)
        {
            return Top;
        }

        return Bottom.Y + (Height * (BottomRadius - q) / (BottomRadius - TopRadius));
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
}
