using System.Numerics;

namespace Dogfight.Kit;

/// <summary>
/// The solid land of a scene: a set of hills looked up through a coarse grid, so asking the height under a point
/// costs a handful of hills whatever the size of the map. Lookups allocate nothing.
/// </summary>
public sealed class Terrain
{
    private const float CellSize = 250f;
    private readonly List<TerrainHill> hills = [];
    private readonly Dictionary<long, List<TerrainHill>> cells = [];

    public IReadOnlyList<TerrainHill> Hills => hills;

    /// <summary>Highest point of any hill.</summary>
    public float HighestTop { get; private set; } = float.NegativeInfinity;

    public void Add(TerrainHill hill)
    {
        hills.Add(hill);
        HighestTop = MathF.Max(HighestTop, hill.Top);
        var reach = hill.ReachRadius;
        var x0 = Cell(hill.Bottom.X - reach);
        var x1 = Cell(hill.Bottom.X + reach);
        var z0 = Cell(hill.Bottom.Z - reach);
        var z1 = Cell(hill.Bottom.Z + reach);
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                var key = Key(x, z);
                if (!cells.TryGetValue(key, out var list))
                {
                    list = [];
                    cells[key] = list;
                }

                list.Add(hill);
            }
        }
    }

    /// <summary>Height of the land over a point, or negative infinity over open water.</summary>
    public float HeightAt(float x, float z) => HeightAt(x, z, out _);

    /// <summary>Height of the land over a point and the hill that gives it (null over open water).</summary>
    public float HeightAt(float x, float z, out TerrainHill? highest)
    {
        highest = null;
        var best = float.NegativeInfinity;
        if (!cells.TryGetValue(Key(Cell(x), Cell(z)), out var list))
        {
            return best;
        }

        for (var i = 0; i < list.Count; i++)
        {
            var h = list[i].HeightAt(x, z);
            if (h > best)
            {
                best = h;
                highest = list[i];
            }
        }

        return best;
    }

    /// <summary>True when the point is inside the land.</summary>
    public bool IsInside(Vector3 point) => point.Y < HeightAt(point.X, point.Z);

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}
