using System.Numerics;

namespace Dogfight.Bench;

/// <summary>
/// A stand-in for a person playing at 1280×720: it looks at the screen's pixels only (never the game's state),
/// finds the red enemy markers, the red edge arrows, the gold lead ring and the yellow warning line by their colours,
/// and decides which arrow keys to hold, and for how long, and whether to hold Space. It is asked again every 0.25 to
/// 0.5 s (<see cref="NextLook"/>), as a person reacts, and holds its keys as decided in between.
/// </summary>
public sealed class ScreenPilot
{
    public const int Width = 1280;
    public const int Height = 720;

    /// <summary>Where the gunsight sits on the screen at fighting distance.</summary>
    public static readonly Vector2 Sight = new(640, 208);

    private const float DegreesPerPixel = 65f / Height;
    private const float TurnRate = 80f;
    private const float PitchRate = 88f;
    private const float DeadBand = 10f;
    private const float FireRadius = 42f;
    private readonly Random random;
    private readonly List<Cluster> clusters = new(64);

    public ScreenPilot(int seed) => random = new Random(seed);

    /// <summary>What a look decided: each key's hold in seconds from now (0: let go), and whether to fire.</summary>
    public readonly record struct Decision(float Left, float Right, float Up, float Down, bool Fire, string Why);

    /// <summary>Seconds until the next look: 0.25 to 0.5, drawn afresh each time.</summary>
    public float NextLook() => 0.25f + (0.25f * (float)random.NextDouble());

    /// <summary>Decides from one picture (3 bytes a pixel, rows top down) for the next <paramref name="interval"/> seconds.</summary>
    public Decision Look(byte[] rgb, float interval)
    {
        if (Warned(rgb))
        {
            return new Decision(0, 0, interval, 0, false, "warning: climb");
        }

        FindRed(rgb);
        Vector2? target = Gold(rgb);
        var why = "lead ring";
        if (target is null)
        {
            var best = float.MaxValue;
            foreach (var c in clusters)
            {
                var d = Vector2.Distance(c.Centre, Sight);
                if (!c.AtEdge && c.Count >= 4 && d < best)
                {
                    best = d;
                    target = c.Centre;
                    why = "marker";
                }
            }
        }

        if (target is null)
        {
            foreach (var c in clusters)
            {
                if (c.AtEdge && c.Count >= 4)
                {
                    // Towards the arrow's side; one below or above the middle points behind or over: turn to it.
                    var left = c.Centre.X < Width / 2f;
                    return new Decision(left ? interval : 0, left ? 0 : interval, c.Centre.Y < Height * 0.3f ? interval * 0.5f : 0, 0, false, "edge arrow");
                }
            }

            return new Decision(0, 0, 0, 0, false, "nothing seen");
        }

        var offset = target.Value - Sight;
        var turn = MathF.Abs(offset.X) > DeadBand ? MathF.Min(interval, MathF.Abs(offset.X) * DegreesPerPixel / TurnRate) : 0f;
        var pitch = MathF.Abs(offset.Y) > DeadBand * 2 ? MathF.Min(interval, 0.05f + (2f * MathF.Abs(offset.Y) * DegreesPerPixel / PitchRate)) : 0f;
        var fire = offset.Length() < FireRadius;
        return new Decision(offset.X < 0 ? turn : 0, offset.X > 0 ? turn : 0, offset.Y < 0 ? pitch : 0, offset.Y > 0 ? pitch : 0, fire, why);
    }

    // The HUD's own widgets that carry the side colours (score, kill feed, fire button) are not the fight.
    private static bool Hud(int x, int y) =>
        (y < 84 && x > 280 && x < 1000) || (x > 1100 && y < 80) || (x > 900 && y > 80 && y < 330)
        || (x > 1010 && y > 455 && y < 650) || (x < 390 && y > 340) || (y > 630 && x > 460 && x < 820);

    private static bool Near(byte[] rgb, int o, int r, int g, int b, int tolerance) =>
        Math.Abs(rgb[o] - r) < tolerance && Math.Abs(rgb[o + 1] - g) < tolerance && Math.Abs(rgb[o + 2] - b) < tolerance;

    // The yellow warning line under the score board (too low, or at the arena's edge).
    private static bool Warned(byte[] rgb)
    {
        var count = 0;
        for (var y = 88; y < 122; y += 2)
        {
            for (var x = 330; x < 950; x += 2)
            {
                if (Near(rgb, ((y * Width) + x) * 3, 255, 210, 60, 22))
                {
                    count++;
                }
            }
        }

        return count > 30;
    }

    private static Vector2? Gold(byte[] rgb)
    {
        var sum = Vector2.Zero;
        var count = 0;
        for (var y = 0; y < Height; y += 2)
        {
            for (var x = 0; x < Width; x += 2)
            {
                if (!Hud(x, y) && Near(rgb, ((y * Width) + x) * 3, 255, 196, 36, 26))
                {
                    sum += new Vector2(x, y);
                    count++;
                }
            }
        }

        return count >= 6 ? sum / count : null;
    }

    private void FindRed(byte[] rgb)
    {
        clusters.Clear();
        for (var y = 0; y < Height; y += 2)
        {
            for (var x = 0; x < Width; x += 2)
            {
                if (Hud(x, y) || !Near(rgb, ((y * Width) + x) * 3, 236, 72, 84, 28))
                {
                    continue;
                }

                var p = new Vector2(x, y);
                var joined = false;
                foreach (var c in clusters)
                {
                    if (Vector2.DistanceSquared(c.Centre, p) < 40f * 40f)
                    {
                        c.Add(p);
                        joined = true;
                        break;
                    }
                }

                if (!joined && clusters.Count < 64)
                {
                    var c = new Cluster();
                    c.Add(p);
                    clusters.Add(c);
                }
            }
        }
    }

    private sealed class Cluster
    {
        private Vector2 sum;

        public int Count { get; private set; }

        public Vector2 Centre => sum / Math.Max(1, Count);

        /// <summary>Edge arrows sit at the screen's border; markers anywhere inside it.</summary>
        public bool AtEdge => Centre.X < 55 || Centre.X > Width - 55 || Centre.Y < 55 || Centre.Y > Height - 55;

        public void Add(Vector2 p)
        {
            sum += p;
            Count++;
        }
    }
}
