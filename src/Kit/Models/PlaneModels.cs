/*
 * Holds the style table for the flyable planes and turns its entries into meshes on demand. A
 * caller passes a role index, which is wrapped into range and picks a style; the style's build
 * delegate then assembles boxes, lofts, wings and fins in a MeshBuilder. Unpainted models sit in
 * one lazy slot per role, while repainted models and wing markers go into locked dictionaries
 * keyed by role and colour. Callers asking for the same combination get the same Mesh instance, so
 * a change to one would show on every plane using it.
 */
using System.Collections.Immutable;
using System.Numerics;
using Dogfight.Engine;

namespace Dogfight.Kit.Models;

/// <summary>
/// The planes a player can fly, one low-poly model per role: nose along +Z, Y up, about ten units long.
/// Models are built once and shared by every plane of the role.
/// </summary>
public static class PlaneModels
{
    /// <summary>
    /// Position in this table is the role index, so reordering or inserting entries changes which
    /// plane an existing index means. Each builder repeats the name for its mesh, so a rename here
    /// has to be made there too.
    /// </summary>
    private static readonly ImmutableArray<PlaneStyle> Styles =
    [
        new("Falcon", new Color(214, 48, 49), new Color(245, 245, 245), BuildFalcon, new Vector3(3f, 0.02f, -1.2f), 1.1f),
        new("Hornet", new Color(250, 196, 20), new Color(40, 40, 48), BuildHornet, new Vector3(2.5f, 0.12f, -1.7f), 1.3f),
        new("Mallard", new Color(70, 160, 80), new Color(235, 220, 170), BuildMallard, new Vector3(2.6f, 1.62f, 2f), 1.2f),
        new("Raven", new Color(92, 84, 130), new Color(40, 36, 60), BuildRaven, new Vector3(2.7f, 0.17f, -1.6f), 1.3f),
        new("Orca", new Color(40, 110, 200), new Color(240, 240, 250), BuildOrca, new Vector3(4f, 0.43f, 0.45f), 1f),
    ];

    /// <summary>
    /// Static fields initialise from top to bottom, so this must stay below Styles. The meshes must
    /// also stay lazy: built right here, they would read Glass and Metal, declared further down,
    /// before those are set.
    /// </summary>
    private static readonly ImmutableArray<Lazy<Mesh>> Meshes = Styles.Select(s => new Lazy<Mesh>(() => s.Build(s))).ToImmutableArray();
    /// <summary>
    /// Entries are never removed, so the cache grows by one mesh for each new pair of wrapped role
    /// and colour.
    /// </summary>
    private static readonly Dictionary<(int, Color), Mesh> Markers = [];
    private static readonly Dictionary<(int, Color), Mesh> Painted = [];

    /// <summary>Number of roles; a role index runs from 0 to Count − 1.</summary>
    public static int Count => Styles.Length;

    /// <summary>The model of a role; indices outside the range wrap round.</summary>
    public static Mesh ForRole(int role) => Meshes[Wrap(role)].Value;

    /// <summary>The model of a role with its main paint replaced by <paramref name="paint"/> (a side's colour); trim stays.</summary>
    public static Mesh ForRole(int role, Color paint)
    {
        // Wrapping before forming the key lets equivalent indices share an entry: with five roles,
        // 7 and 2 both find the Mallard.
        var key = (Wrap(role), paint);
        // The build runs inside the lock, so two threads asking for the same new paint cannot both
        // build it; the second waits and finds the first one's mesh.
        lock (Painted)
        {
            if (!Painted.TryGetValue(key, out var mesh))
            {
                // The copy leaves the table entry untouched. It must also be the argument to
                // Build, because the builders take their paint from the style they are handed.
                var style = Styles[key.Item1] with { Main = paint };
                mesh = style.Build(style);
                Painted[key] = mesh;
            }

            return mesh;
        }
    }

    /// <summary>Display name of a role.</summary>
    public static string NameOf(int role) => Styles[Wrap(role)].Name;

    /// <summary>Main paint colour of a role, for pictures and menus.</summary>
    public static Color ColorOf(int role) => Styles[Wrap(role)].Main;

    public static Color TrimOf(int role) => Styles[Wrap(role)].Trim;

    /// <summary>Round plates on top of both wings in a side's colour, laid over the role's model.</summary>
    public static Mesh SideMarker(int role, Color color)
    {
        var key = (Wrap(role), color);
        lock (Markers)
        {
            if (!Markers.TryGetValue(key, out var mesh))
            {
                var style = Styles[key.Item1];
                // Shading is off so the plates show the side's exact colour, whichever way their
                // faces point.
                var b = new MeshBuilder { Shade = false };
                var size = new Vector3(style.MarkerSize, 0.05f, style.MarkerSize);
                b.Box(style.MarkerSpot, size, color);
                // Negating X puts the second plate at the same height and depth on the other wing.
                b.Box(style.MarkerSpot with { X = -style.MarkerSpot.X }, size, color);
                mesh = b.Build(style.Name + "Marker");
                Markers[key] = mesh;
            }

            return mesh;
        }
    }

    /// <summary>
    /// The remainder of a negative number is negative in C#, so the count is added and the
    /// remainder taken again: −1 gives −1, then 4, the last role.
    /// </summary>
    private static int Wrap(int role) => ((role % Styles.Length) + Styles.Length) % Styles.Length;

    /// <summary>
    /// Fixed colours shared by the builders; a side's paint does not reach them.
    /// </summary>
    private static readonly Color Glass = new(120, 200, 240);
    private static readonly Color Metal = new(90, 90, 100);

    // A slim jet: pointed nose, swept wings, one tall fin.
    private static Mesh BuildFalcon(PlaneStyle s)
    {
        var b = new MeshBuilder();
        b.Loft(new Vector3(0, 0, -5f), new Vector2(0.45f, 0.45f), new Vector3(0, 0, 1.5f), new Vector2(0.7f, 0.7f), s.Main);
        // The nose starts with the body's end size, so the two join without a step. The zero front
        // size closes it to a point, and MeshBuilder drops the triangles that collapse there.
        b.Loft(new Vector3(0, 0, 1.5f), new Vector2(0.7f, 0.7f), new Vector3(0, -0.1f, 5f), Vector2.Zero, s.Trim);
        b.Loft(new Vector3(0, 0.6f, 0.2f), new Vector2(0.35f, 0.1f), new Vector3(0, 0.7f, 2.6f), new Vector2(0.15f, 0.05f), Glass);
        b.WingPair(0.6f, 1.4f, -1.4f, 5f, -1.6f, -2.6f, -0.1f, 0.18f, s.Main);
        // Slightly thicker than the main wing (0.22 against 0.18), so the coloured tips stand 0.01
        // proud above and below instead of sharing its surface.
        b.WingPair(4.6f, -1.5f, -2.5f, 5.1f, -1.7f, -2.5f, -0.1f, 0.22f, s.Trim);
        b.WingPair(0.4f, -3.4f, -5f, 2.2f, -4.4f, -5.2f, 0.1f, 0.14f, s.Main);
        b.Fin(0, 0.4f, -2.8f, -4.9f, 2.6f, -4.4f, -5.4f, 0, 0.16f, s.Trim);
        b.Box(new Vector3(0, 0, -5.1f), new Vector3(0.6f, 0.6f, 0.3f), Metal);
        return b.Build("Falcon");
    }

    // A stubby brawler: wide body, mid delta wings, twin fins.
    private static Mesh BuildHornet(PlaneStyle s)
    {
        var b = new MeshBuilder();
        b.Loft(new Vector3(0, 0, -4.8f), new Vector2(0.9f, 0.55f), new Vector3(0, 0, 2f), new Vector2(0.9f, 0.75f), s.Main);
        b.Loft(new Vector3(0, 0, 2f), new Vector2(0.9f, 0.75f), new Vector3(0, -0.2f, 5f), new Vector2(0.15f, 0.15f), s.Trim);
        b.Loft(new Vector3(0, 0.7f, 0.4f), new Vector2(0.4f, 0.12f), new Vector3(0, 0.8f, 2.4f), new Vector2(0.2f, 0.05f), Glass);
        b.WingPair(0.85f, 2.2f, -3.2f, 4.2f, -2.2f, -3.4f, 0, 0.2f, s.Main);
        b.WingPair(3.6f, -1.8f, -3.4f, 4.3f, -2.1f, -3.4f, 0, 0.24f, s.Trim);
        b.Fin(0.75f, 0.5f, -2.6f, -4.8f, 2.3f, -3.9f, -5.1f, 0.5f, 0.14f, s.Trim);
        // There is no paired call for fins, so both the position and the lean change sign; the
        // tops then spread outwards to x = 1.25 and −1.25.
        b.Fin(-0.75f, 0.5f, -2.6f, -4.8f, 2.3f, -3.9f, -5.1f, -0.5f, 0.14f, s.Trim);
        b.WingPair(0.9f, -3.9f, -4.9f, 2.4f, -4.5f, -5.1f, 0, 0.12f, s.Main);
        b.Box(new Vector3(0.45f, 0, -5f), new Vector3(0.7f, 0.7f, 0.3f), Metal);
        b.Box(new Vector3(-0.45f, 0, -5f), new Vector3(0.7f, 0.7f, 0.3f), Metal);
        return b.Build("Hornet");
    }

    // A propeller biplane: blunt nose, two straight wings with struts, round tail.
    private static Mesh BuildMallard(PlaneStyle s)
    {
        var b = new MeshBuilder();
        b.Loft(new Vector3(0, 0.1f, -5f), new Vector2(0.25f, 0.3f), new Vector3(0, 0, 3.6f), new Vector2(0.8f, 0.8f), s.Main);
        b.Loft(new Vector3(0, 0, 3.6f), new Vector2(0.8f, 0.8f), new Vector3(0, 0, 4.4f), new Vector2(0.55f, 0.55f), s.Trim);
        b.Box(new Vector3(0, 0, 4.6f), new Vector3(0.25f, 0.25f, 0.5f), Metal);
        b.Box(new Vector3(0, 0, 4.8f), new Vector3(3.4f, 0.3f, 0.08f), new Color(60, 50, 40));
        b.Box(new Vector3(0, 0.85f, 0.8f), new Vector3(0.7f, 0.25f, 1f), new Color(50, 40, 30));
        b.WingPair(0.7f, 2.6f, 0.6f, 5.2f, 2.4f, 0.8f, -0.5f, 0.2f, s.Trim);
        // A root at x = 0 makes the two halves meet over the body as one upper wing. Both wings
        // use trim, so a side's paint changes only the body, tailplane and fin.
        b.WingPair(0, 3f, 1f, 5.4f, 2.8f, 1.2f, 1.5f, 0.2f, s.Trim);
        // Centred at 0.5 and 2 tall, the strut runs from −0.5 to 1.5, the mid-heights of the two
        // wings, which hides its ends.
        b.Box(new Vector3(3.6f, 0.5f, 1.8f), new Vector3(0.12f, 2f, 0.12f), Metal);
        b.Box(new Vector3(-3.6f, 0.5f, 1.8f), new Vector3(0.12f, 2f, 0.12f), Metal);
        b.Box(new Vector3(0.45f, 0.9f, 2f), new Vector3(0.1f, 1.3f, 0.1f), Metal);
        b.Box(new Vector3(-0.45f, 0.9f, 2f), new Vector3(0.1f, 1.3f, 0.1f), Metal);
        b.WingPair(0.2f, -3.6f, -5f, 2f, -4f, -4.9f, 0.1f, 0.12f, s.Main);
        b.Fin(0, 0.3f, -3.4f, -5f, 1.9f, -4.3f, -5.1f, 0, 0.14f, s.Main);
        b.Box(new Vector3(0.9f, -1f, 2.2f), new Vector3(0.3f, 0.6f, 0.6f), new Color(30, 30, 30));
        b.Box(new Vector3(-0.9f, -1f, 2.2f), new Vector3(0.3f, 0.6f, 0.6f), new Color(30, 30, 30));
        return b.Build("Mallard");
    }

    // A flying wing: a broad arrowhead with two small canted fins and no tailplane.
    private static Mesh BuildRaven(PlaneStyle s)
    {
        var b = new MeshBuilder();
        Span<Vector3> wing =
        [
            new(0, 0, 5f), new(5.2f, 0, -3.6f), new(4.6f, 0, -4.6f), new(0, 0, -2.6f), new(-4.6f, 0, -4.6f), new(-5.2f, 0, -3.6f),
        ];
        // Slab needs a convex outline, but the notch at z = −2.6 lies ahead of the wing tips' rear
        // corners at −4.6. Cutting from nose to notch gives two convex halves; this one is the
        // right.
        b.Slab(wing[..4], new Vector3(0, 0.3f, 0), s.Main);
        // The left half repeats the nose and notch points, so the halves meet exactly on the
        // centre line.
        Span<Vector3> left = [wing[0], wing[3], wing[4], wing[5]];
        b.Slab(left, new Vector3(0, 0.3f, 0), s.Main);
        b.Loft(new Vector3(0, 0.1f, -3.4f), new Vector2(1f, 0.35f), new Vector3(0, 0.1f, 3.6f), new Vector2(0.35f, 0.3f), s.Trim);
        b.Loft(new Vector3(0, 0.35f, 0.6f), new Vector2(0.35f, 0.12f), new Vector3(0, 0.35f, 2.8f), new Vector2(0.12f, 0.05f), new Color(230, 170, 40));
        b.Fin(1.3f, 0.2f, -2.1f, -3.6f, 1.7f, -3f, -4f, 0.7f, 0.12f, s.Trim);
        b.Fin(-1.3f, 0.2f, -2.1f, -3.6f, 1.7f, -3f, -4f, -0.7f, 0.12f, s.Trim);
        b.Box(new Vector3(0, 0.1f, -3.6f), new Vector3(1.4f, 0.4f, 0.3f), Metal);
        return b.Build("Raven");
    }

    // A heavy twin-engine plane: long straight wings with engine pods and a T-tail.
    private static Mesh BuildOrca(PlaneStyle s)
    {
        var b = new MeshBuilder();
        b.Loft(new Vector3(0, 0.3f, -5f), new Vector2(0.3f, 0.3f), new Vector3(0, 0, 2.8f), new Vector2(0.85f, 0.9f), s.Main);
        b.Loft(new Vector3(0, 0, 2.8f), new Vector2(0.85f, 0.9f), new Vector3(0, -0.2f, 5f), new Vector2(0.3f, 0.3f), s.Trim);
        b.Loft(new Vector3(0, 0.8f, 2.2f), new Vector2(0.5f, 0.12f), new Vector3(0, 0.6f, 3.8f), new Vector2(0.35f, 0.05f), Glass);
        b.WingPair(0.8f, 1.6f, -0.4f, 5.6f, 0.9f, -0.1f, 0.3f, 0.22f, s.Trim);
        b.Loft(new Vector3(2.4f, 0, -1.2f), new Vector2(0.45f, 0.45f), new Vector3(2.4f, 0, 2.6f), new Vector2(0.5f, 0.5f), s.Main);
        b.Loft(new Vector3(-2.4f, 0, -1.2f), new Vector2(0.45f, 0.45f), new Vector3(-2.4f, 0, 2.6f), new Vector2(0.5f, 0.5f), s.Main);
        b.Box(new Vector3(2.4f, 0, 2.75f), new Vector3(0.6f, 0.6f, 0.3f), Metal);
        b.Box(new Vector3(-2.4f, 0, 2.75f), new Vector3(0.6f, 0.6f, 0.3f), Metal);
        b.Fin(0, 0.5f, -3.3f, -5f, 2.6f, -4.2f, -5.2f, 0, 0.16f, s.Main);
        // The tailplane spans heights 2.49 to 2.61, enclosing the fin's top at 2.6, so the two
        // must be moved together.
        b.WingPair(0, -4f, -5.2f, 2.4f, -4.5f, -5.2f, 2.55f, 0.12f, s.Trim);
        return b.Build("Orca");
    }

    /// <summary>
    /// MarkerSpot is the centre of the plate on the +X wing and MarkerSize its side length. The
    /// spot's height follows the wing's top: the Orca's wing tops out at 0.41 and its plate spans
    /// 0.405 to 0.455, so moving a wing means moving the spot.
    /// </summary>
    private sealed record PlaneStyle(string Name, Color Main, Color Trim, Func<PlaneStyle, Mesh> Build, Vector3 MarkerSpot, float MarkerSize);
}
