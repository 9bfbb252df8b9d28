using System.Numerics;
using Dogfight.Engine;
using Dogfight.Kit.Models;

namespace Dogfight.Game;

/// <summary>The menu screens' 3D environment template: a sea far below and banks of low-poly clouds.</summary>
public static class MenuBackdrop
{
    public static readonly Color SkyColor = new(104, 182, 250);

    private static readonly Lazy<Mesh> Sea = new(() =>
        new MeshBuilder { Shade = false }.Box(Vector3.Zero, new Vector3(2000, 1, 2000), new Color(40, 120, 200)).Build("Sea"));

    private static readonly Lazy<Mesh> Cloud = new(BuildCloud);

    // Each game has its own template: its parked copies are objects of its world.
    private static readonly PerGame<Prefab> PrefabValue = new(static () => new Prefab("MenuEnvironment", Build));

    public static Prefab Prefab => PrefabValue.Value;

    private static GameObject Build()
    {
        var root = new GameObject("MenuEnvironment");
        var sea = new GameObject("Sea", root.Transform);
        sea.Transform.LocalPosition = new Vector3(0, -40, 400);
        sea.AddComponent<MeshRenderer>().Mesh = Sea.Value;

        // Fixed places, so every visit looks the same: (x, y, z, size).
        Vector4[] clouds =
        [
            new(-70, 18, 140, 2.2f), new(80, 26, 180, 2.8f), new(-20, -14, 120, 1.6f), new(45, -20, 90, 1.3f),
            new(-110, -4, 220, 3f), new(130, 4, 260, 3.2f), new(0, 40, 300, 3.6f), new(-45, 30, 95, 1.2f),
        ];
        for (var i = 0; i < clouds.Length; i++)
        {
            var c = clouds[i];
            var cloud = new GameObject("Cloud" + i, root.Transform);
            cloud.Transform.LocalPosition = new Vector3(c.X, c.Y, c.Z);
            cloud.Transform.LocalScale = new Vector3(c.W);
            cloud.Transform.LocalEulerAngles = new Vector3(0, i * 37f, 0);
            cloud.AddComponent<MeshRenderer>().Mesh = Cloud.Value;
        }

        return root;
    }

    // Unshaded puffs in two whites: the flat look of painted clouds, a little depth from the cooler underside.
    private static Mesh BuildCloud()
    {
        var b = new MeshBuilder { Shade = false };
        var white = new Color(252, 253, 255);
        var under = new Color(222, 234, 250);
        b.Frustum(new Vector3(0, -1.2f, 0), 5.2f, 4.6f, 1.4f, 10, under, 0.15f, 1);
        b.Frustum(new Vector3(-2.6f, 0f, 0.3f), 3.2f, 2.2f, 2.6f, 9, white, 0.2f, 2);
        b.Frustum(new Vector3(1.8f, 0f, -0.2f), 3.8f, 2.4f, 3.4f, 9, white, 0.2f, 3);
        b.Frustum(new Vector3(4.6f, -0.4f, 0.2f), 2.2f, 1.4f, 2f, 8, white, 0.2f, 4);
        return b.Build("Cloud");
    }
}
