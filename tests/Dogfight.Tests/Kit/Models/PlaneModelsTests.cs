/*
 * Checks the geometry of the plane models and of the mesh builder. One test walks through the
 * roles and measures each mesh; the other tests the winding of a single box, triangle by triangle.
 */
using System.Numerics;
using Dogfight.Kit.Models;

namespace Dogfight.Tests.Kit.Models;

public sealed class PlaneModelsTests
{
    [Fact]
    public void Every_role_has_its_own_well_formed_model_about_ten_units_long_nose_forward()
    {
        Assert.True(PlaneModels.Count >= 4);
        var names = new HashSet<string>();
        var colours = new HashSet<Dogfight.Engine.Color>();
        for (var role = 0; role < PlaneModels.Count; role++)
        {
            var mesh = PlaneModels.ForRole(role);
            // Add returns false for a value already in the set, so this fails on a repeated name,
            // and the next line on a repeated colour.
            Assert.True(names.Add(PlaneModels.NameOf(role)));
            Assert.True(colours.Add(PlaneModels.ColorOf(role)));
            Assert.Equal(mesh.Vertices.Length, mesh.Colors.Length);
            Assert.Equal(0, mesh.Triangles.Length % 3);
            Assert.All(mesh.Triangles, i => Assert.InRange(i, 0, mesh.Vertices.Length - 1));

            // Vector3.Min and Max work on each component, which gives the corners of the bounding
            // box.
            var min = mesh.Vertices.Aggregate(Vector3.Min);
            var max = mesh.Vertices.Aggregate(Vector3.Max);
            Assert.InRange(max.Z - min.Z, 9f, 11f);
            Assert.True(max.X - min.X > max.Y - min.Y, "wings span wider than the plane is tall");
            // Near zero only when the wings reach equally far to both sides, as with -6 and 6.
            Assert.InRange(max.X + min.X, -0.01f, 0.01f);
        }

        // Role numbers wrap both ways: with 4 models, 5 gives model 1 and -1 gives model 3.
        // Assert.Same also requires the mesh to be shared, not rebuilt.
        Assert.Same(PlaneModels.ForRole(1), PlaneModels.ForRole(1 + PlaneModels.Count));
        Assert.Same(PlaneModels.ForRole(PlaneModels.Count - 1), PlaneModels.ForRole(-1));
    }

    [Fact]
    public void Faces_wind_counter_clockwise_seen_from_outside()
    {
        // A box centred off the origin: each face normal must point away from the box's centre.
        var centre = new Vector3(3, -2, 1);
        var mesh = new MeshBuilder().Box(centre, new Vector3(2, 1, 4), Dogfight.Engine.Color.White).Build("box");
        Assert.Equal(12, mesh.Triangles.Length / 3);
        for (var t = 0; t < mesh.Triangles.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Triangles[t]];
            var b = mesh.Vertices[mesh.Triangles[t + 1]];
            var c = mesh.Vertices[mesh.Triangles[t + 2]];
            var normal = Vector3.Cross(b - a, c - a);
            // The cross product points to the side from which a, b, c run counter-clockwise. A
            // positive dot product with the line from the box's centre to the middle of the
            // triangle means that side is the outside.
            Assert.True(Vector3.Dot(normal, ((a + b + c) / 3f) - centre) > 0);
        }
    }
}
