using System.Numerics;

namespace Dogfight.Kit;

/// <summary>
/// Broad phase for hit tests: planes hashed into cubic cells, rebuilt every physics step. Queries visit only the
/// cells a box touches, so the cost of a projectile does not grow with the number of planes.
/// </summary>
public sealed class SpatialGrid
{
    private const int TableSize = 4096;
    private readonly int[] heads = new int[TableSize];
    private int[] next = new int[64];
    private PlaneFlight?[] items = new PlaneFlight?[64];
    private int count;

    public SpatialGrid(float cellSize)
    {
        CellSize = cellSize;
        Array.Fill(heads, -1);
    }

    public float CellSize { get; }

    public int Count => count;

    public void Clear()
    {
        Array.Fill(heads, -1);
        Array.Clear(items, 0, count);
        count = 0;
    }

    public void Insert(PlaneFlight plane, Vector3 position)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref next, count * 2);
        }

        var slot = Slot(Cell(position.X), Cell(position.Y), Cell(position.Z));
        items[count] = plane;
        next[count] = heads[slot];
        heads[slot] = count;
        count++;
    }

    /// <summary>Calls <paramref name="visit"/> for every plane in the cells the box touches (a plane at most once per cell).</summary>
    public void Query<TState>(Vector3 min, Vector3 max, ref TState state, Visitor<TState> visit)
        where TState : struct
    {
        int x0 = Cell(min.X), x1 = Cell(max.X), y0 = Cell(min.Y), y1 = Cell(max.Y), z0 = Cell(min.Z), z1 = Cell(max.Z);
        for (var x = x0; x <= x1; x++)
        {
            for (var y = y0; y <= y1; y++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    // Cells hashed to the same slot share a chain; the visitor tests the real distance anyway.
                    for (var i = heads[Slot(x, y, z)]; i >= 0; i = next[i])
                    {
                        if (!visit(items[i]!, ref state))
                        {
                            return;
                        }
                    }
                }
            }
        }
    }

    /// <summary>Return false to stop the query.</summary>
    public delegate bool Visitor<TState>(PlaneFlight plane, ref TState state);

    private int Cell(float v) => (int)MathF.Floor(v / CellSize);

    private static int Slot(int x, int y, int z) => ((x * 73856093) ^ (y * 19349663) ^ (z * 83492791)) & (TableSize - 1);
}
