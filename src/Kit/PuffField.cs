using System.Numerics;
using Dogfight.Engine;

namespace Dogfight.Kit;

/// <summary>
/// The battlefield's puffs of fire and smoke: a fixed stock of hidden objects made once, shown as puffs that grow,
/// drift and fade, and kept from hiding too much of a view. At the busiest moments the puff nearest its end makes
/// way, so a long fight neither builds puffs nor grows the scene.
/// </summary>
internal sealed class PuffField
{
    public const int Stocked = 480;

    private const int CoverSearchSteps = 20;

    private readonly List<Puff> puffs = new(Stocked);
    private readonly Stack<Puff> idle = new(Stocked);
    private readonly float[] puffCover = new float[Stocked];

    /// <summary>Makes the stock's objects (in the current build of the world), hidden, and the meshes they show.</summary>
    public void Stock()
    {
        for (var i = 0; i < Stocked; i++)
        {
            var o = new GameObject("Puff");
            var renderer = o.AddComponent<MeshRenderer>();
            renderer.Enabled = false;
            idle.Push(new Puff(o.Transform, renderer));
        }

        // The meshes of the fight's puffs too, so its first spark, trail and explosion make none.
        foreach (var colour in (ReadOnlySpan<Color>)[EffectModels.FireYellow, EffectModels.FireOrange, EffectModels.SmokeDark, EffectModels.SmokeLight])
        {
            EffectModels.Puff(colour);
        }
    }

    public void Explode(Vector3 position, Vector3 velocity, Random random)
    {
        for (var i = 0; i < 14; i++)
        {
            var dir = RandomDirection(random);
            var colour = i < 5 ? EffectModels.FireYellow : i < 10 ? EffectModels.FireOrange : EffectModels.SmokeDark;
            var speed = 6f + (float)(random.NextDouble() * 14);
            Emit(position + (dir * 2f), (velocity * 0.3f) + (dir * speed), 2.5f, 7f + (float)(random.NextDouble() * 5), 0.8f + (i * 0.08f), colour);
        }
    }

    public void Emit(Vector3 position, Vector3 velocity, float size0, float size1, float life, Color color)
    {
        if (!idle.TryPop(out var puff))
        {
            puff = Oldest();
            if (puff is null)
            {
                return;
            }
        }
        else
        {
            puffs.Add(puff);
        }

        puff.Renderer.Mesh = EffectModels.Puff(color);
        puff.Renderer.Enabled = true;
        puff.Transform.Position = position;
        puff.Transform.Rotation = MathUtil.FromEuler(position.X * 37f, position.Y * 53f, position.Z * 17f);
        puff.Transform.LocalScale = new Vector3(size0);
        puff.Velocity = velocity;
        puff.Age = 0;
        puff.Life = life;
        puff.Size0 = size0;
        puff.Size1 = size1;
    }

    /// <summary>Ages, moves and sizes every shown puff; the ones at their end go back to the stock.</summary>
    public void Step(float dt)
    {
        for (var i = puffs.Count - 1; i >= 0; i--)
        {
            var puff = puffs[i];
            puff.Age += dt;
            if (puff.Age >= puff.Life || !puff.Renderer.IsAlive)
            {
                puff.Renderer.Enabled = false;
                SwapList.RemoveAt(puffs, i);
                idle.Push(puff);
                continue;
            }

            var t = puff.Age / puff.Life;
            puff.Velocity *= MathF.Max(0f, 1f - (2f * dt));
            puff.Transform.Position += puff.Velocity * dt;
            puff.Transform.LocalScale = new Vector3(MathUtil.Lerp(puff.Size0, puff.Size1, t) * (t > 0.8f ? (1f - t) * 5f : 1f));
        }
    }

    // Each puff counts as the box round the ball it fits in as seen on screen, so where puffs overlap they count twice.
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

    private static Vector3 RandomDirection(Random random)
    {
        var v = new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.3f, (float)random.NextDouble() - 0.5f);
        return v.LengthSquared() < 1e-6f ? Vector3.UnitY : Vector3.Normalize(v);
    }

    private Puff? Oldest()
    {
        Puff? oldest = null;
        var most = float.MinValue;
        foreach (var puff in puffs)
        {
            var spent = puff.Age / MathF.Max(puff.Life, 1e-3f);
            if (puff.Renderer.IsAlive && spent > most)
            {
                most = spent;
                oldest = puff;
            }
        }

        return oldest;
    }

    private sealed class Puff(Transform transform, MeshRenderer renderer)
    {
        public Transform Transform { get; } = transform;

        public MeshRenderer Renderer { get; } = renderer;

        public Vector3 Velocity { get; set; }

        public float Age { get; set; }

        public float Life { get; set; }

        public float Size0 { get; set; }

        public float Size1 { get; set; }
    }
}
