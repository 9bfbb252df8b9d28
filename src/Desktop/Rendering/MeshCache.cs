using Dogfight.Engine;
using EngineMesh = Dogfight.Engine.Mesh;
using RayMesh = Raylib_cs.Mesh;

namespace Dogfight.Desktop.Rendering;

/// <summary>
/// One uploaded raylib mesh per engine mesh instance. Triangles are expanded to their own vertices (meshes may
/// exceed raylib's 16-bit indices) with the per-vertex colours. Meshes not drawn for a while are released.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private const int UnusedFramesBeforeRelease = 600;

    private readonly Dictionary<EngineMesh, Entry> entries = [];
    private readonly List<EngineMesh> stale = [];

    private int nextId;

    /// <summary>
    /// The uploaded mesh and a number that tells it from every other one uploaded in this run; false for an empty
    /// or malformed mesh (logged once per mesh).
    /// </summary>
    public bool TryGet(EngineMesh mesh, int frame, out RayMesh uploaded, out int id)
    {
        if (!entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry { Mesh = Upload(mesh), Id = nextId++ };
            entries[mesh] = entry;
        }

        entry.LastUsed = frame;
        uploaded = entry.Mesh.GetValueOrDefault();
        id = entry.Id;
        return entry.Mesh.HasValue;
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
            if (entries.Remove(mesh, out var entry) && entry.Mesh is { } m)
            {
                Raylib_cs.Raylib.UnloadMesh(m);
            }
        }

        stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            if (entry.Mesh is { } m)
            {
                Raylib_cs.Raylib.UnloadMesh(m);
            }
        }

        entries.Clear();
    }

    private static RayMesh? Upload(EngineMesh mesh)
    {
        var triangles = mesh.Triangles;
        var vertices = mesh.Vertices;
        if (triangles.Length < 3 || triangles.Length % 3 != 0)
        {
            if (triangles.Length > 0)
            {
                Log.Warning($"Mesh '{mesh.Name}': {triangles.Length} triangle indices is not a multiple of 3; not drawn");
            }

            return null;
        }

        foreach (var i in triangles)
        {
            if ((uint)i >= (uint)vertices.Length)
            {
                Log.Warning($"Mesh '{mesh.Name}': index {i} outside its {vertices.Length} vertices; not drawn");
                return null;
            }
        }

        var colored = mesh.Colors.Length == vertices.Length;
        var uploaded = new RayMesh(triangles.Length, triangles.Length / 3);
        uploaded.AllocVertices();
        uploaded.AllocColors();
        uploaded.AllocTexCoords();
        var positions = uploaded.VerticesAs<float>();
        var colors = uploaded.ColorsAs<byte>();
        for (var k = 0; k < triangles.Length; k++)
        {
            var v = vertices[triangles[k]];
            positions[(k * 3) + 0] = v.X;
            positions[(k * 3) + 1] = v.Y;
            positions[(k * 3) + 2] = v.Z;
            var c = colored ? mesh.Colors[triangles[k]] : Color.White;
            colors[(k * 4) + 0] = c.R;
            colors[(k * 4) + 1] = c.G;
            colors[(k * 4) + 2] = c.B;
            colors[(k * 4) + 3] = c.A;
        }

        Raylib_cs.Raylib.UploadMesh(ref uploaded, false);
        return uploaded;
    }

    private sealed class Entry
    {
        public RayMesh? Mesh { get; init; }

        public int Id { get; init; }

        public int LastUsed { get; set; }
    }
}
