using System.Numerics;
using RayMesh = Raylib_cs.Mesh;

namespace Dogfight.Desktop.Rendering;

/// <summary>One uploaded piece of a mesh: its number in this run, and a sphere in the mesh's space that holds it.</summary>
internal readonly record struct MeshPiece(RayMesh Mesh, int Id, Vector3 Centre, float Radius);
