using System.Numerics;
using Dogfight.Engine;

namespace Dogfight.Kit.Models;

/// <summary>
/// Builds low-poly meshes from convex pieces. Every face gets its own vertices so it can carry a flat shade baked
/// into its colour (the renderer draws vertex colours unlit). Triangles wind counter-clockwise seen from outside:
/// (b − a) × (c − a) points out of the piece.
/// </summary>
public sealed class MeshBuilder
{
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(0.35f, 0.85f, -0.4f));
    private readonly List<Vector3> vertices = [];
    private readonly List<int> triangles = [];
    private readonly List<Color> colors = [];

    /// <summary>When off, faces keep their exact colour (markers, effects).</summary>
    public bool Shade { get; set; } = true;

    /// <summary>Brightness of a face turned away from the light; 1 would be no shading at all.</summary>
    public float ShadeFloor { get; set; } = 0.55f;

    public int TriangleCount => triangles.Count / 3;

    /// <summary>An axis-aligned box.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color color)
    {
        var h = size / 2f;
        return Loft(center with { Z = center.Z - h.Z }, new Vector2(h.X, h.Y), center with { Z = center.Z + h.Z }, new Vector2(h.X, h.Y), color);
    }

    /// <summary>
    /// A tapering body along Z between two rectangles: one centred at <paramref name="back"/> with half-size
    /// <paramref name="backHalf"/> (x, y), the other at <paramref name="front"/>. A zero half-size gives a point.
    /// </summary>
    public MeshBuilder Loft(Vector3 back, Vector2 backHalf, Vector3 front, Vector2 frontHalf, Color color)
    {
        Span<Vector3> p =
        [
            back + new Vector3(-backHalf.X, -backHalf.Y, 0), back + new Vector3(backHalf.X, -backHalf.Y, 0),
            back + new Vector3(backHalf.X, backHalf.Y, 0), back + new Vector3(-backHalf.X, backHalf.Y, 0),
            front + new Vector3(-frontHalf.X, -frontHalf.Y, 0), front + new Vector3(frontHalf.X, -frontHalf.Y, 0),
            front + new Vector3(frontHalf.X, frontHalf.Y, 0), front + new Vector3(-frontHalf.X, frontHalf.Y, 0),
        ];
        var centre = (back + front) / 2f;
        Quad(p[0], p[1], p[2], p[3], centre, color);
        Quad(p[4], p[5], p[6], p[7], centre, color);
        Quad(p[0], p[1], p[5], p[4], centre, color);
        Quad(p[1], p[2], p[6], p[5], centre, color);
        Quad(p[2], p[3], p[7], p[6], centre, color);
        Quad(p[3], p[0], p[4], p[7], centre, color);
        return this;
    }

    /// <summary>A flat slab: a convex outline (in order around it) pushed by <paramref name="thickness"/> both ways.</summary>
    public MeshBuilder Slab(ReadOnlySpan<Vector3> outline, Vector3 thickness, Color color)
    {
        var half = thickness / 2f;
        var centre = Vector3.Zero;
        foreach (var v in outline)
        {
            centre += v;
        }

        centre /= outline.Length;
        for (var i = 1; i + 1 < outline.Length; i++)
        {
            Triangle(outline[0] + half, outline[i] + half, outline[i + 1] + half, centre, color);
            Triangle(outline[0] - half, outline[i] - half, outline[i + 1] - half, centre, color);
        }

        for (var i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            Quad(a - half, b - half, b + half, a + half, centre, color);
        }

        return this;
    }

    /// <summary>A wing lying in the XZ plane, from a root chord at x = rootX to a tip chord at x = tipX.</summary>
    public MeshBuilder Wing(float rootX, float rootFront, float rootBack, float tipX, float tipFront, float tipBack, float y, float thickness, Color color)
    {
        Span<Vector3> outline =
        [
            new(rootX, y, rootBack), new(rootX, y, rootFront), new(tipX, y, tipFront), new(tipX, y, tipBack),
        ];
        return Slab(outline, new Vector3(0, thickness, 0), color);
    }

    /// <summary>The wing and its mirror across the plane's centre line.</summary>
    public MeshBuilder WingPair(float rootX, float rootFront, float rootBack, float tipX, float tipFront, float tipBack, float y, float thickness, Color color)
    {
        Wing(rootX, rootFront, rootBack, tipX, tipFront, tipBack, y, thickness, color);
        return Wing(-rootX, rootFront, rootBack, -tipX, tipFront, tipBack, y, thickness, color);
    }

    /// <summary>A fin standing in the YZ plane at <paramref name="x"/>, leaning by <paramref name="lean"/> in x at its top.</summary>
    public MeshBuilder Fin(float x, float baseY, float baseFront, float baseBack, float topY, float topFront, float topBack, float lean, float thickness, Color color)
    {
        Span<Vector3> outline =
        [
            new(x, baseY, baseBack), new(x, baseY, baseFront), new(x + lean, topY, topFront), new(x + lean, topY, topBack),
        ];
        return Slab(outline, new Vector3(thickness, 0, 0), color);
    }

    /// <summary>
    /// A ring-sided body standing on the XZ plane: a <paramref name="sides"/>-gon of radius <paramref name="bottomRadius"/>
    /// at <paramref name="bottom"/> narrowing to <paramref name="topRadius"/> at <paramref name="height"/> above it
    /// (a point when 0). <paramref name="roughness"/> moves each corner in or out for a hand-made look.
    /// </summary>
    public MeshBuilder Frustum(Vector3 bottom, float bottomRadius, float topRadius, float height, int sides, Color color, float roughness = 0f, int seed = 0) =>
        Frustum(bottom, bottomRadius, topRadius, height, CornerFactors(sides, roughness, seed), color);

    /// <summary>The body of a piece of land, drawn from the same values that make it solid.</summary>
    public MeshBuilder Hill(TerrainHill hill, Color color) =>
        Frustum(hill.Bottom, hill.BottomRadius, hill.TopRadius, hill.Height, hill.CornerFactors, color);

    /// <summary>The factor on each corner's radius that <see cref="Frustum(Vector3, float, float, float, int, Color, float, int)"/> uses for a seed.</summary>
    public static float[] CornerFactors(int sides, float roughness, int seed)
    {
        var random = new Random(seed);
        var factors = new float[sides];
        for (var i = 0; i < sides; i++)
        {
            factors[i] = 1f + (((float)random.NextDouble() - 0.5f) * 2f * roughness);
        }

        return factors;
    }

    private MeshBuilder Frustum(Vector3 bottom, float bottomRadius, float topRadius, float height, ReadOnlySpan<float> factors, Color color)
    {
        var sides = factors.Length;
        var top = bottom + new Vector3(0, height, 0);
        var inside = bottom + new Vector3(0, height * 0.5f, 0);
        var lower = new Vector3[sides];
        var upper = new Vector3[sides];
        for (var i = 0; i < sides; i++)
        {
            var angle = i * MathF.PI * 2f / sides;
            var dir = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * factors[i];
            lower[i] = bottom + (dir * bottomRadius);
            upper[i] = top + (dir * topRadius);
        }

        for (var i = 0; i < sides; i++)
        {
            var j = (i + 1) % sides;
            Triangle(lower[i], lower[j], upper[j], inside, color);
            Triangle(lower[i], upper[j], upper[i], inside, color);
            Triangle(top, upper[i], upper[j], inside, color);
            Triangle(bottom, lower[i], lower[j], inside, color);
        }

        return this;
    }

    /// <summary>One triangle whose front faces away from <paramref name="behind"/>.</summary>
    public MeshBuilder Face(Vector3 a, Vector3 b, Vector3 c, Vector3 behind, Color color)
    {
        Triangle(a, b, c, behind, color);
        return this;
    }

    public Mesh Build(string name) => new(name, [.. vertices], [.. triangles], [.. colors]);

    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside, Color color)
    {
        Triangle(a, b, c, inside, color);
        Triangle(a, c, d, inside, color);
    }

    private void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Color color)
    {
        var normal = Vector3.Cross(b - a, c - a);
        if (normal.LengthSquared() < 1e-10f)
        {
            return;
        }

        if (Vector3.Dot(normal, ((a + b + c) / 3f) - inside) < 0)
        {
            (b, c) = (c, b);
            normal = -normal;
        }

        var shade = Shade ? ShadeFloor + ((1f - ShadeFloor) * MathF.Max(0f, Vector3.Dot(Vector3.Normalize(normal), Light))) : 1f;
        var shaded = new Color((byte)(color.R * shade), (byte)(color.G * shade), (byte)(color.B * shade), color.A);
        var start = vertices.Count;
        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
        colors.Add(shaded);
        colors.Add(shaded);
        colors.Add(shaded);
        triangles.Add(start);
        triangles.Add(start + 1);
        triangles.Add(start + 2);
    }
}
