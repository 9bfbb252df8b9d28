using System.Collections.Immutable;
using System.Numerics;
using Dogfight.Engine;
using EngineMesh = Dogfight.Engine.Mesh;
using RayMesh = Raylib_cs.Mesh;

namespace Dogfight.Desktop.Rendering;

/// <summary>
/// The uploaded raylib meshes of each engine mesh instance. Triangles are expanded to their own vertices (meshes
/// may exceed raylib's 16-bit indices) with the per-vertex colours. A big mesh (the sea, the islands) is cut into
/// pieces by area, each with its own bounds, so the pieces out of view are not drawn: under software rendering
/// every vertex sent costs, seen or not. Meshes not drawn for a while are released.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    /// <summary>Meshes with more triangles than this are cut into pieces of about this many.</summary>
    public const int PieceTriangles = 1024;

    private const int UnusedFramesBeforeRelease = 600;

    private static readonly ImmutableArray<int> Axes = [0, 1, 2];

    private readonly Dictionary<EngineMesh, Entry> entries = [];
    private readonly List<EngineMesh> stale = [];
    private int nextId;

    /// <summary>
    /// The uploaded pieces of a mesh (one for most); empty for an empty or malformed mesh (logged once per mesh).
    /// Each piece's number tells it from every other piece uploaded in this run.
    /// </summary>
    public MeshPiece[] Get(EngineMesh mesh, int frame)
    {
        if (!entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry { Pieces = Upload(mesh, ref nextId) };
            entries[mesh] = entry;
        }

        entry.LastUsed = frame;
        return entry.Pieces;
    }

    public void ReleaseUnused(int frame)
    {
        foreach (var (mesh, entry) in entries)
        {
            if (frame - entry.LastUsed > UnusedFramesBeforeRelease)
            {
                stale.Add(mesh);
            }
        }

        foreach (var mesh in stale)
        {
            if (entries.Remove(mesh, out var entry))
            {
                Unload(entry);
            }
        }

        stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            Unload(entry);
        }

        entries.Clear();
    }

    private static void Unload(Entry entry)
    {
        foreach (var piece in entry.Pieces)
        {
            Raylib_cs.Raylib.UnloadMesh(piece.Mesh);
        }
    }

    private static MeshPiece[] Upload(EngineMesh mesh, ref int nextId)
    {
        var triangles = mesh.Triangles;
        var vertices = mesh.Vertices;
        if (triangles.Length < 3 || triangles.Length % 3 != 0)
        {
            if (triangles.Length > 0)
            {
                Log.Warning($"Mesh '{mesh.Name}': {triangles.Length} triangle indices is not a multiple of 3; not drawn");
            }

            return [];
        }

        foreach (var i in triangles)
        {
            if ((uint)i >= (uint)vertices.Length)
            {
                Log.Warning($"Mesh '{mesh.Name}': index {i} outside its {vertices.Length} vertices; not drawn");
                return [];
            }
        }

        var groups = Cut(mesh);
        var pieces = new MeshPiece[groups.Count];
        for (var g = 0; g < groups.Count; g++)
        {
            var (centre, radius) = groups.Count == 1 ? (Vector3.Zero, mesh.Radius) : Bounds(mesh, groups[g]);
            pieces[g] = new MeshPiece(UploadTriangles(mesh, groups[g]), nextId++, centre, radius);
        }

        return pieces;
    }

    /// <summary>The mesh's triangles (by first index) in pieces: one for a small mesh, else by a grid over its widest two axes.</summary>
    private static List<List<int>> Cut(EngineMesh mesh)
    {
        var triangles = mesh.Triangles;
        var count = triangles.Length / 3;
        if (count <= PieceTriangles)
        {
            return [[.. Enumerable.Range(0, count).Select(t => t * 3)]];
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in mesh.Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        // Cells on the two widest axes (ground-like meshes are flat), about square in number.
        var size = max - min;
        var axes = Axes.OrderByDescending(a => size[a]).Take(2).ToArray();
        var side = (int)Math.Ceiling(Math.Sqrt((double)count / PieceTriangles));
        var cells = new Dictionary<int, List<int>>();
        for (var t = 0; t < count; t++)
        {
            var c = (mesh.Vertices[triangles[t * 3]] + mesh.Vertices[triangles[(t * 3) + 1]] + mesh.Vertices[triangles[(t * 3) + 2]]) / 3f;
            var key = (Cell(c, 0) * side) + Cell(c, 1);
            if (!cells.TryGetValue(key, out var list))
            {
                list = [];
                cells[key] = list;
            }

            list.Add(t * 3);
        }

        return [.. cells.OrderBy(kv => kv.Key).Select(kv => kv.Value)];

        int Cell(Vector3 p, int axis)
        {
            var a = axes[axis];
            return size[a] <= 0 ? 0 : Math.Clamp((int)((p[a] - min[a]) / size[a] * side), 0, side - 1);
        }
    }

    /// <summary>A sphere in the mesh's space holding the given triangles.</summary>
    private static (Vector3 Centre, float Radius) Bounds(EngineMesh mesh, List<int> firsts)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var first in firsts)
        {
            for (var k = 0; k < 3; k++)
            {
                var v = mesh.Vertices[mesh.Triangles[first + k]];
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
        }

        var centre = (min + max) / 2f;
        var radius = 0f;
        foreach (var first in firsts)
        {
            for (var k = 0; k < 3; k++)
            {
                radius = MathF.Max(radius, Vector3.Distance(centre, mesh.Vertices[mesh.Triangles[first + k]]));
            }
        }

        return (centre, radius);
    }

    private static RayMesh UploadTriangles(EngineMesh mesh, List<int> firsts)
    {
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        var colored = mesh.Colors.Length == vertices.Length;
        var uploaded = new RayMesh(firsts.Count * 3, firsts.Count);
        uploaded.AllocVertices();
        uploaded.AllocColors();
        uploaded.AllocTexCoords();
        var positions = uploaded.VerticesAs<float>();
        var colors = uploaded.ColorsAs<byte>();
        var k = 0;
        foreach (var first in firsts)
        {
            for (var corner = 0; corner < 3; corner++, k++)
            {
                var index = triangles[first + corner];
                var v = vertices[index];
                positions[(k * 3) + 0] = v.X;
                positions[(k * 3) + 1] = v.Y;
                positions[(k * 3) + 2] = v.Z;
                var c = colored ? mesh.Colors[index] : Color.White;
                colors[(k * 4) + 0] = c.R;
                colors[(k * 4) + 1] = c.G;
                colors[(k * 4) + 2] = c.B;
                colors[(k * 4) + 3] = c.A;
            }
        }

        Raylib_cs.Raylib.UploadMesh(ref uploaded, false);
        return uploaded;
    }

    private sealed class Entry
    {
        public required MeshPiece[] Pieces { get; init; }

        public int LastUsed { get; set; }
    }
}
