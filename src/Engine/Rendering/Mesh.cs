using System.Numerics;

namespace Dogfight.Engine;

/// <summary>Triangles with one colour per vertex, in the object's local space.</summary>
public sealed class Mesh(string name, Vector3[] vertices, int[] triangles, Color[] colors)
{
    public string Name { get; } = name;

    public Vector3[] Vertices { get; } = vertices;

    public int[] Triangles { get; } = triangles;

    public Color[] Colors { get; } = colors;

    /// <summary>Radius of a sphere about the origin that holds every vertex.</summary>
    public float Radius { get; } = vertices.Length == 0 ? 0f : vertices.Max(v => v.Length());
}
