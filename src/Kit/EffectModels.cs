/*
 * Builds the effect meshes in code through MeshBuilder and keeps each one for reuse. The tracer
 * and rocket are built on first access and shared by the projectiles made from Armoury's
 * templates. Puffs are built on demand, one per colour, and Battlefield scales, moves and hides
 * the objects that show them. Since meshes are shared, changing one alters every object that uses
 * it.
 */
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Kit.Models;

namespace Dogfight.Kit;

/// <summary>The small meshes of the fight: tracers, rockets, puffs of fire and smoke, side markers.</summary>
public static class EffectModels
{
    public static readonly Color FireYellow = new(255, 220, 90);
    public static readonly Color FireOrange = new(250, 130, 30);
    public static readonly Color SmokeDark = new(70, 66, 64);
    public static readonly Color SmokeLight = new(210, 210, 210);

    private static readonly Dictionary<Color, Mesh> Puffs = [];
    private static readonly Lazy<Mesh> TracerMesh = new(() =>
    {
        var b = new MeshBuilder { Shade = false };
        // Runs along +Z, the direction of flight: the tail widens from z = -4 to 2, then closes to
        // a point at 3.
        b.Loft(new Vector3(0, 0, -4f), new Vector2(0.08f, 0.08f), new Vector3(0, 0, 2f), new Vector2(0.22f, 0.22f), new Color(255, 240, 140));
        b.Loft(new Vector3(0, 0, 2f), new Vector2(0.22f, 0.22f), new Vector3(0, 0, 3f), Vector2.Zero, Color.White);
        return b.Build("Tracer");
    });

    private static readonly Lazy<Mesh> RocketMesh = new(() =>
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0, 0), new Vector3(0.45f, 0.45f, 2.6f), new Color(235, 235, 235));
        b.Loft(new Vector3(0, 0, 1.3f), new Vector2(0.22f, 0.22f), new Vector3(0, 0, 2.1f), Vector2.Zero, new Color(220, 40, 40));
        b.Box(new Vector3(0, 0, -1.1f), new Vector3(1.2f, 0.08f, 0.5f), new Color(90, 90, 100));
        b.Box(new Vector3(0, 0, -1.1f), new Vector3(0.08f, 1.2f, 0.5f), new Color(90, 90, 100));
        // Shade is baked in as each piece is added, so switching it off here leaves only the flame
        // below at its exact colour.
        b.Shade = false;
        b.Box(new Vector3(0, 0, -1.5f), new Vector3(0.35f, 0.35f, 0.4f), FireYellow);
        return b.Build("Rocket");
    });

    public static Mesh Tracer => TracerMesh.Value;

    public static Mesh Rocket => RocketMesh.Value;

    /// <summary>A unit puff (an octahedron of radius 1) in a colour; shared per colour.</summary>
    public static Mesh Puff(Color color)
    {
        // Covers lookup and insert together, so concurrent callers cannot corrupt the dictionary
        // or build a colour twice.
        lock (Puffs)
        {
            if (!Puffs.TryGetValue(color, out var mesh))
            {
                // Faces turned from the light keep 75% of their colour: a channel of 210 becomes
                // 157.
                var b = new MeshBuilder { ShadeFloor = 0.75f };
                b.Loft(new Vector3(0, 0, -1), Vector2.Zero, Vector3.Zero, new Vector2(0.75f, 0.75f), color);
                b.Loft(Vector3.Zero, new Vector2(0.75f, 0.75f), new Vector3(0, 0, 1), Vector2.Zero, color);
                mesh = b.Build("Puff");
                Puffs[color] = mesh;
            }

            return mesh;
        }
    }
}
