using System.Numerics;
using Dogfight.Engine;

namespace Dogfight.Kit;

/// <summary>How much of a view the fight's puffs hide, and keeping that small.</summary>
public sealed partial class Battlefield
{
    private const int CoverSearchSteps = 20;
    private readonly float[] puffCover = new float[StockedPuffs];

    /// <summary>
    /// Keeps the puffs of fire and smoke from hiding the view of <paramref name="camera"/> (a view of
    /// <paramref name="screen"/> pixels): when they would cover more than <paramref name="share"/> of it, the ones
    /// covering most (the nearest) are shrunk for this frame until they do not; puffs covering little keep their
    /// size. Each puff counts as the box round the ball it fits in as seen on screen, so where puffs overlap they
    /// count twice. Call it after the frame's puffs have moved (each frame sets their sizes afresh). Returns the
    /// share they are counted to cover afterwards.
    /// </summary>
    public float LimitCover(Camera camera, Vector2 screen, float share)
    {
        var screenArea = screen.X * screen.Y;
        if (screenArea <= 0 || puffs.Count == 0)
        {
            return 0f;
        }

        var view = new View(camera, screen);
        var total = 0f;
        var largest = 0f;
        for (var i = 0; i < puffs.Count; i++)
        {
            var t = puffs[i].Transform;
            var cover = view.Cover(t.Position, t.LocalScale.X);
            puffCover[i] = cover;
            total += cover;
            largest = MathF.Max(largest, cover);
        }

        var budget = share * screenArea;
        if (total <= budget)
        {
            return total / screenArea;
        }

        // The level no puff may cover more than, so that all of them together cover the budget.
        var level = 0f;
        var above = largest;
        for (var step = 0; step < CoverSearchSteps; step++)
        {
            var middle = (level + above) / 2f;
            var covered = 0f;
            for (var i = 0; i < puffs.Count; i++)
            {
                covered += MathF.Min(puffCover[i], middle);
            }

            (level, above) = covered <= budget ? (middle, above) : (level, middle);
        }

        var after = 0f;
        for (var i = 0; i < puffs.Count; i++)
        {
            var t = puffs[i].Transform;
            if (puffCover[i] <= level)
            {
                after += puffCover[i];
                continue;
            }

            // The largest radius at which the puff covers no more than the level.
            var at = t.Position;
            var radius = 0f;
            var larger = t.LocalScale.X;
            for (var step = 0; step < CoverSearchSteps; step++)
            {
                var middle = (radius + larger) / 2f;
                (radius, larger) = view.Cover(at, middle) <= level ? (middle, larger) : (radius, middle);
            }

            t.LocalScale = new Vector3(radius);
            after += view.Cover(at, radius);
        }

        return after / screenArea;
    }

    // A camera's view in pixels: how much of it a ball hides, counted as the box round the ball's outline on screen
    // (the view's part of that box; a quarter less for a box wholly in view, as an outline fills about that much).
    private readonly struct View(Camera camera, Vector2 screen)
    {
        private readonly Vector3 eye = camera.Transform.Position;
        private readonly Quaternion inverse = Quaternion.Inverse(camera.Transform.Rotation);
        private readonly float focal = screen.Y * 0.5f / MathF.Tan(MathUtil.Rad(camera.FieldOfView) / 2f);
        private readonly Vector2 half = screen / 2f;

        public float Cover(Vector3 centre, float radius)
        {
            var local = Vector3.Transform(centre - eye, inverse);
            if (!Extent(local.X, local.Z, radius, half.X, out var left, out var right, out var wideInside)
                || !Extent(local.Y, local.Z, radius, half.Y, out var bottom, out var top, out var highInside))
            {
                return 0f;
            }

            var box = (right - left) * (top - bottom);
            return wideInside && highInside ? box * MathF.PI / 4f : box;
        }

        // Where a ball at (a, z) across one screen axis shows, between the lines from the eye that touch it, cut to
        // the view's half-size; false when none of it is in view.
        private bool Extent(float a, float z, float radius, float halfSize, out float low, out float high, out bool inside)
        {
            low = -halfSize;
            high = halfSize;
            inside = false;
            var reach = MathF.Sqrt((a * a) + (z * z));
            if (reach <= radius)
            {
                return true;
            }

            var middle = MathF.Atan2(a, z);
            var spread = MathF.Asin(radius / reach);
            var from = MathF.Max(middle - spread, -MathF.PI / 2f);
            var to = MathF.Min(middle + spread, MathF.PI / 2f);
            if (from >= to)
            {
                return false;
            }

            var lowEdge = from <= -MathF.PI / 2f ? float.NegativeInfinity : focal * MathF.Tan(from);
            var highEdge = to >= MathF.PI / 2f ? float.PositiveInfinity : focal * MathF.Tan(to);
            inside = lowEdge >= -halfSize && highEdge <= halfSize;
            low = MathF.Max(lowEdge, -halfSize);
            high = MathF.Min(highEdge, halfSize);
            return low < high;
        }
    }
}
