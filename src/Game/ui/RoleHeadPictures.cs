using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Kit.Models;

namespace Dogfight.Game;

/// <summary>
/// The head picture of each role: the role's own plane model drawn from above at a jaunty angle on a disc of its
/// paint colour, with a white rim. Drawn once in code, so every role always has a picture that matches its plane.
/// </summary>
public static class RoleHeadPictures
{
    private const int Supersample = 3;

    /// <summary>One picture per role, in role order, for <see cref="GlobalResManager.RoleHeadSprites"/>.</summary>
    public static List<Sprite> DrawAll(int size = 128)
    {
        // Each picture on a core of its own: they are independent, and one after another they were a good part of
        // the time a first start takes to reach its loading screen.
        var all = new Sprite[PlaneModels.Count];
        Parallel.For(0, all.Length, role => all[role] = Draw(role, size));
        return [.. all];
    }

    public static Sprite Draw(int role, int size = 128)
    {
        var big = size * Supersample;
        // Starts as all zeros, so whatever the disc leaves unpainted stays fully transparent. At
        // size 128 the buffer is 384 by 384.
        var pixels = new Vector4[big * big];
        PaintDisc(pixels, big, PlaneModels.ColorOf(role));
        PaintMesh(pixels, big, PlaneModels.ForRole(role));
        PaintRim(pixels, big);
        return Sprite.FromPixels("RoleHead" + role, size, size, Downsample(pixels, big, size));
    }

    private static Vector4 ToVector(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    // A soft radial gradient of the paint colour: light in the middle, deeper at the edge.
    private static void PaintDisc(Vector4[] pixels, int big, Color paint)
    {
        var centre = new Vector2(big / 2f);
        var radius = big / 2f;
        var light = Vector4.Lerp(ToVector(paint), Vector4.One, 0.7f);
        var deep = Vector4.Lerp(ToVector(paint), new Vector4(0, 0, 0, 1), 0.15f);
        for (var y = 0; y < big; y++)
        {
            for (var x = 0; x < big; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre) / radius;
                if (d <= 1f)
                {
                    // Squaring d keeps the light centre broad: halfway out, at d = 0.5, the colour
                    // is only a quarter of the way to deep.
                    var c = Vector4.Lerp(light, deep, d * d);
                    pixels[(y * big) + x] = c with { W = 1f };
                }
            }
        }
    }

    private static void PaintRim(Vector4[] pixels, int big)
    {
        var centre = new Vector2(big / 2f);
        var radius = big / 2f;
        var inner = radius * 0.92f;
        for (var y = 0; y < big; y++)
        {
            for (var x = 0; x < big; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre);
                // The ring covers the outer 8% of the radius and stops where the disc does, so it
                // also covers any part of the plane that reaches that far.
                if (d > inner && d <= radius)
                {
                    pixels[(y * big) + x] = Vector4.One;
                }
            }
        }
    }

    // A small depth-buffered rasteriser; the mesh colours already carry their flat shading.
    private static void PaintMesh(Vector4[] pixels, int big, Mesh mesh)
    {
        // With System.Numerics the right-hand factor turns the model first: the Z roll, then the Y
        // turn, then the X tilt. Reordering the factors changes the pose.
        var view = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * -0.36f)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.22f)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * -0.08f);
        var projected = new Vector3[mesh.Vertices.Length];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < projected.Length; i++)
        {
            var p = Vector3.Transform(mesh.Vertices[i], view);
            projected[i] = p;
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        var extent = MathF.Max(max.X - min.X, max.Y - min.Y);
        // A mesh without vertices leaves min above max and so a negative extent; it ends here with
        // the plain disc, before the division below.
        if (extent <= 0)
        {
            return;
        }

        // The longer side of the projected bounds fills 68% of the picture: with big 384 and
        // extent 2, one unit becomes 130.56 pixels. Even a corner of that square lies 0.481 of big
        // from the centre, inside the disc's 0.5.
        var scale = big * 0.68f / extent;
        var middle = (min + max) / 2f;
        var screen = new Vector3[projected.Length];
        for (var i = 0; i < projected.Length; i++)
        {
            var p = projected[i];
            // Y is flipped because rows count downwards; Z stays unscaled, as it is only compared
            // for depth.
            screen[i] = new Vector3((big / 2f) + ((p.X - middle.X) * scale), (big / 2f) - ((p.Y - middle.Y) * scale), p.Z);
        }

        var depth = new float[big * big];
        Array.Fill(depth, float.MaxValue);
        var tris = mesh.Triangles;
        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            // The first corner's colour fills the whole triangle.
            FillTriangle(pixels, depth, big, screen[tris[t]], screen[tris[t + 1]], screen[tris[t + 2]], ToVector(mesh.Colors[tris[t]]));
        }
    }

    private static void FillTriangle(Vector4[] pixels, float[] depth, int big, Vector3 a, Vector3 b, Vector3 c, Vector4 color)
    {
        // Twice the signed area; its sign depends on the winding, and slivers near zero are
        // dropped before they become a divisor.
        var area = Edge(a, b, c.X, c.Y);
        if (MathF.Abs(area) < 1e-6f)
        {
            return;
        }

        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        var x1 = Math.Min(big - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        var y1 = Math.Min(big - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var px = x + 0.5f;
                var py = y + 0.5f;
                // Dividing by the signed area makes inside weights positive for either winding, so
                // back faces are drawn too and depth alone decides. For corners (0,0), (4,0),
                // (0,4) the area is 16 and the pixel centre (0.5,0.5) gets 0.75, 0.125 and 0.125,
                // which sum to 1.
                var w0 = Edge(b, c, px, py) / area;
                var w1 = Edge(c, a, px, py) / area;
                var w2 = Edge(a, b, px, py) / area;
                if (w0 < 0 || w1 < 0 || w2 < 0)
                {
                    continue;
                }

                var z = (w0 * a.Z) + (w1 * b.Z) + (w2 * c.Z);
                var at = (y * big) + x;

                // The view looks along +Z: a smaller depth is nearer.
                if (z < depth[at])
                {
                    depth[at] = z;
                    pixels[at] = color;
                }
            }
        }
    }

    private static float Edge(Vector3 a, Vector3 b, float x, float y) => ((b.X - a.X) * (y - a.Y)) - ((b.Y - a.Y) * (x - a.X));

    private static byte[] Downsample(Vector4[] pixels, int big, int size)
    {
        var rgba = new byte[size * size * 4];
        const float samples = Supersample * Supersample;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Colours are averaged weighted by coverage, so the disc's edge fades out instead of darkening.
                var sum = Vector3.Zero;
                var alpha = 0f;
                for (var sy = 0; sy < Supersample; sy++)
                {
                    for (var sx = 0; sx < Supersample; sx++)
                    {
                        var p = pixels[(((y * Supersample) + sy) * big) + (x * Supersample) + sx];
                        sum += new Vector3(p.X, p.Y, p.Z) * p.W;
                        alpha += p.W;
                    }
                }

                // Dividing by the summed alpha keeps the colour at full strength, and the check
                // avoids 0/0 in empty blocks. With 4 of 9 samples opaque, the colour is their
                // plain mean and the alpha byte is 113.
                var colour = alpha > 0 ? sum / alpha : Vector3.Zero;
                var at = ((y * size) + x) * 4;
                rgba[at] = (byte)MathF.Round(colour.X * 255f);
                rgba[at + 1] = (byte)MathF.Round(colour.Y * 255f);
                rgba[at + 2] = (byte)MathF.Round(colour.Z * 255f);
                rgba[at + 3] = (byte)MathF.Round(alpha / samples * 255f);
            }
        }

        return rgba;
    }
}
