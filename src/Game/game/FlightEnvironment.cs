using System.Numerics;
using Dogfight.Engine;
using Dogfight.Kit;
using Dogfight.Kit.Models;

namespace Dogfight.Game;

/// <summary>
/// The world of the flight scene, built in code: a tiled sea, islands with hills and snowy peaks around the arena,
/// a gradient sky dome and drifting banks of cloud. The template places itself, for the scene's environment creator.
/// </summary>
public static class FlightEnvironment
{
    /// <summary>
    /// Lazy creation also settles the initialisation order: static fields are set in textual order,
    /// so a mesh built right here would read Centre while it is still zero.
    /// </summary>
    private static readonly Lazy<Mesh> SeaMesh = new(BuildSea);
    private static readonly Lazy<Mesh> SkyMesh = new(BuildSky);
    private static readonly Lazy<Mesh> IslandsMesh = new(BuildIslands);
    private static readonly Lazy<Mesh> CloudsMesh = new(BuildClouds);
    /// <summary>
    /// Shared by BuildIslands and BuildTerrain; a piece added in BuildLand becomes both visible and
    /// solid.
    /// </summary>
    private static readonly Lazy<List<(TerrainHill Hill, Color Colour)>> Land = new(BuildLand);
    private static readonly Lazy<Terrain> LandTerrain = new(BuildTerrain);

    /// <summary>Middle of the arena at sea level; the fight happens above and around it.</summary>
    public static readonly Vector3 Centre = new(1500, 0, 0);

    // Each game has its own template: its parked copies are objects of its world.
    private static readonly PerGame<Prefab> TemplateValue = new(static () => new Prefab("ENV", Build));

    public static Prefab Template => TemplateValue.Value;

    /// <summary>The islands and mountains as solid land; the same pieces the world draws.</summary>
    public static Terrain Terrain => LandTerrain.Value;

    /// <summary>
    /// Set apart from the dome's horizon and zenith colours in BuildSky; changing one leaves the
    /// other as it is.
    /// </summary>
    public static Color SkyColor => new(150, 200, 245);

    private static GameObject Build()
    {
        var root = new GameObject("ENV");
        Part(root, "Sea", SeaMesh.Value);
        Part(root, "Sky", SkyMesh.Value);
        Part(root, "Islands", IslandsMesh.Value);
        Part(root, "Clouds", CloudsMesh.Value);
        return root;
    }

    private static void Part(GameObject root, string name, Mesh mesh) =>
        new GameObject(name, root.Transform).AddComponent<MeshRenderer>().Mesh = mesh;

    // An odd number of tiles puts a tile's middle, not an edge between two tiles of different shades, under the
    // arena's centre lines: the player spawns flying along z = 0, and an edge there ran down the middle of the view.
    private static Mesh BuildSea()
    {
        const int tiles = 45;
        const float size = 180f;
        var b = new MeshBuilder();
        var random = new Random(11);
        var deep = new Color(28, 92, 160);
        var light = new Color(40, 118, 186);
        var start = Centre - new Vector3(tiles * size / 2f, 0, tiles * size / 2f);
        for (var x = 0; x < tiles; x++)
        {
            for (var z = 0; z < tiles; z++)
            {
                var corner = start + new Vector3(x * size, 0, z * size);
                var colour = Color.Lerp(deep, light, (((x + z) % 2) * 0.5f) + ((float)random.NextDouble() * 0.5f));
                var below = corner + new Vector3(size / 2f, -10f, size / 2f);
                b.Face(corner, corner + new Vector3(size, 0, 0), corner + new Vector3(size, 0, size), below, colour);
                b.Face(corner, corner + new Vector3(size, 0, size), corner + new Vector3(0, 0, size), below, colour);
            }
        }

        return b.Build("Sea");
    }

    private static Mesh BuildSky()
    {
        const int segments = 24;
        const int bands = 8;
        const float radius = 9000f;
        var b = new MeshBuilder { Shade = false };
        var horizon = new Color(200, 228, 250);
        var zenith = new Color(64, 136, 224);
        // Lowering the dome by 400 puts its rim beneath sea level, so the sky carries on below the
        // horizon line.
        var centre = Centre - new Vector3(0, 400, 0);
        for (var band = 0; band < bands; band++)
        {
            var lat0 = band * (MathF.PI / 2f) / bands;
            var lat1 = (band + 1) * (MathF.PI / 2f) / bands;
            // The power below 1 leaves the horizon colour quickly: the lowest band is already
            // about 14% zenith, the top one about 96%.
            var colour = Color.Lerp(horizon, zenith, MathF.Pow((band + 0.5f) / bands, 0.7f));
            for (var s = 0; s < segments; s++)
            {
                var lon0 = s * MathF.PI * 2f / segments;
                var lon1 = (s + 1) * MathF.PI * 2f / segments;
                var a = centre + (Spherical(lat0, lon0) * radius);
                var c = centre + (Spherical(lat1, lon1) * radius);
                var d = centre + (Spherical(lat1, lon0) * radius);
                var e = centre + (Spherical(lat0, lon1) * radius);

                // Seen from inside: each face fronts the dome's centre.
                var outside = ((a + c) / 2f * 2f) - centre;
                // The outside point is the dome's centre mirrored through the middle of the a–c
                // diagonal, so it lies behind both triangles. In the top band c and d meet at the
                // zenith and the second triangle has practically no area.
                b.Face(a, e, c, outside, colour);
                b.Face(a, c, d, outside, colour);
            }
        }

        return b.Build("Sky");
    }

    /// <summary>
    /// Unit direction with Y up: latitude 0 and longitude 0 give +X, latitude a quarter turn gives
    /// +Y.
    /// </summary>
    private static Vector3 Spherical(float latitude, float longitude) =>
        new(MathF.Cos(latitude) * MathF.Cos(longitude), MathF.Sin(latitude), MathF.Cos(latitude) * MathF.Sin(longitude));

    private static Mesh BuildIslands()
    {
        var b = new MeshBuilder();
        foreach (var (hill, colour) in Land.Value)
        {
            b.Hill(hill, colour);
        }

        return b.Build("Islands");
    }

    // Islands scattered over the arena, and a ring of mountains beyond its edge; every piece is solid.
    private static List<(TerrainHill Hill, Color Colour)> BuildLand()
    {
        var land = new List<(TerrainHill, Color)>();
        var sand = new Color(232, 214, 160);
        var grass = new Color(92, 168, 76);
        var forest = new Color(50, 120, 60);
        var rock = new Color(130, 120, 112);
        var snow = new Color(245, 248, 255);
        // Islands and mountain ring draw from this one sequence, so adding an island or another
        // draw reshapes everything placed after it, the ring included.
        var random = new Random(5);
        void Add(Vector3 bottom, float bottomRadius, float topRadius, float height, int sides, Color colour, float roughness, int seed) =>
            land.Add((new TerrainHill(bottom, bottomRadius, topRadius, height, MeshBuilder.CornerFactors(sides, roughness, seed)), colour));

        // Placed off the lines the planes fly out on from their spawn points (the player westwards along z = 0 from
        // x = 2000, the two sides northwards from their spawners), so no one starts a life heading into a hill.
        (Vector2 At, float Size, bool Peak)[] islands =
        [
            (new(2300, 260), 120, false), (new(1750, -420), 170, true), (new(1260, 520), 140, true),
            (new(900, -250), 100, false), (new(1550, 240), 80, false), (new(2050, -900), 200, true),
            (new(600, 900), 180, true), (new(2600, -300), 110, false), (new(1300, -1000), 150, true),
            (new(2400, 900), 160, true),
        ];
        // Goes up by one per piece, giving each its own corner irregularities.
        var seed = 1;
        foreach (var (at, size, peak) in islands)
        {
            var bottom = new Vector3(at.X, -4, at.Y);
            // The sand runs from y = -4 to 4, its foot under water. The grass starts on top at
            // 0.92 of the size, leaving a narrow beach.
            Add(bottom, size * 1.15f, size, 8f, 9, sand, 0.2f, seed++);
            Add(bottom + new Vector3(0, 8, 0), size * 0.92f, size * 0.55f, size * 0.35f, 9, grass, 0.25f, seed++);
            var trees = 3 + random.Next(4);
            for (var t = 0; t < trees; t++)
            {
                var angle = (float)(random.NextDouble() * Math.PI * 2);
                var offset = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * size * (0.45f + ((float)random.NextDouble() * 0.35f));
                // Ground height falls linearly with distance from the middle, and the 6 taken off
                // below sinks the tree's foot into the grass. For size 120 and an offset of 60,
                // baseY is 8 + 42 * 0.5 = 29, so the foot is at y = -4 + 29 - 6 = 19.
                var baseY = 8f + (size * 0.35f * (1f - (offset.Length() / size)));
                Add(bottom + offset + new Vector3(0, baseY - 6, 0), size * 0.09f, 0, size * 0.28f, 6, forest, 0.1f, seed++);
            }

            if (peak)
            {
                var height = size * (1.4f + ((float)random.NextDouble() * 0.8f));
                // Starts 0.05 of the size below the grass top at 0.35, so no gap shows under the
                // rock.
                var top = bottom + new Vector3(0, 8 + (size * 0.3f), 0);
                Add(top, size * 0.6f, size * 0.18f, height * 0.75f, 7, rock, 0.3f, seed++);
                // The snow begins where the rock ends and with its top radius; together they rise
                // 1.05 times height.
                Add(top + new Vector3(0, height * 0.75f, 0), size * 0.18f, 0, height * 0.3f, 7, snow, 0.2f, seed++);
            }
        }

        // One mountain every 20 degrees, 3300 to 3900 units from Centre.
        for (var i = 0; i < 18; i++)
        {
            var angle = i * MathF.PI * 2f / 18f;
            var distance = 3300f + (float)(random.NextDouble() * 600);
            var bottom = Centre + new Vector3(MathF.Cos(angle) * distance, -4, MathF.Sin(angle) * distance);
            var width = 380f + (float)(random.NextDouble() * 300);
            var height = 500f + (float)(random.NextDouble() * 500);
            Add(bottom, width, width * 0.3f, height * 0.7f, 8, rock, 0.3f, seed++);
            Add(bottom + new Vector3(0, height * 0.7f, 0), width * 0.3f, 0, height * 0.35f, 8, snow, 0.2f, seed++);
        }

        return land;
    }

    /// <summary>
    /// Takes the hills without their colours; sea, sky and clouds add nothing solid.
    /// </summary>
    private static Terrain BuildTerrain()
    {
        var terrain = new Terrain();
        foreach (var (hill, _) in Land.Value)
        {
            terrain.Add(hill);
        }

        return terrain;
    }

    // Above the arena's ceiling (650), where the edge eases every nose down: a bank of cloud the fight flies
    // through fills the whole view with white and hides the HUD's light texts.
    private const float CloudBase = 760f;

    private static Mesh BuildClouds()
    {
        var b = new MeshBuilder { ShadeFloor = 0.86f };
        var white = new Color(255, 255, 255);
        var shade = new Color(236, 240, 248);
        var random = new Random(3);
        for (var c = 0; c < 34; c++)
        {
            var centre = Centre + new Vector3(
                (float)((random.NextDouble() - 0.5) * 5200),
                CloudBase + (float)(random.NextDouble() * 240),
                (float)((random.NextDouble() - 0.5) * 5200));
            var puffs = 4 + random.Next(4);
            for (var p = 0; p < puffs; p++)
            {
                var size = 35f + (float)(random.NextDouble() * 45);
                var offset = new Vector3((p - (puffs / 2f)) * size * 0.8f, (float)(random.NextDouble() * size * 0.4f), (float)((random.NextDouble() - 0.5) * size));
                var at = centre + offset;
                b.Frustum(at, size, size * 0.45f, size * 0.7f, 7, p % 2 == 0 ? white : shade, 0.15f, c * 10 + p);
                b.Frustum(at, size, size * 0.7f, -size * 0.2f, 7, shade, 0.15f, c * 10 + p);
            }
        }

        return b.Build("Clouds");
    }
}
