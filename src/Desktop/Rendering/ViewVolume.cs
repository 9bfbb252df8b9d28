using System.Numerics;
using Dogfight.Engine;

namespace Dogfight.Desktop.Rendering;

/// <summary>The camera's view in its own space, for skipping meshes that cannot show (the bare benchmark scene culls with it too).</summary>
internal readonly struct ViewVolume(Vector3 eye, Quaternion rotation, float fieldOfView, float aspect, float near, float far)
{
    private readonly Quaternion toCamera = Quaternion.Inverse(rotation);
    private readonly float tanV = MathF.Tan(MathUtil.Rad(fieldOfView) / 2f);
    private readonly float tanH = MathF.Tan(MathUtil.Rad(fieldOfView) / 2f) * aspect;

    public bool MayShow(Vector3 center, float radius)
    {
        var p = Vector3.Transform(center - eye, toCamera);
        if (p.Z < near - radius || p.Z > far + radius)
        {
            return false;
        }

        // Distance to each side plane through the eye; beyond the radius the sphere is outside.
        return (MathF.Abs(p.X) - (p.Z * tanH)) / MathF.Sqrt(1 + (tanH * tanH)) <= radius
            && (MathF.Abs(p.Y) - (p.Z * tanV)) / MathF.Sqrt(1 + (tanV * tanV)) <= radius;
    }
}
