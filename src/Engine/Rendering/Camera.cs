namespace Dogfight.Engine;

/// <summary>A view into the 3D world. The renderer draws from the enabled camera with the highest depth.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.5f;

    public float FarClip { get; set; } = 20000f;

    public float Depth { get; set; }

    public Color Background { get; set; } = new(120, 180, 235);

    /// <summary>The camera the current world is drawn from this frame, or null.</summary>
    public static Camera? Current => In(World.Current);

    /// <summary>The camera <paramref name="world"/> is drawn from this frame, or null.</summary>
    public static Camera? In(World world)
    {
        Camera? best = null;
        // Indexed: a foreach over the read-only list boxes its enumerator.
        var cameras = world.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.IsActiveAndEnabled && (best is null || c.Depth > best.Depth))
            {
                best = c;
            }
        }

        return best;
    }
}
