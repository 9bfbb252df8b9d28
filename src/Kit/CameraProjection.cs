using System.Numerics;
using Dogfight.Engine;

namespace Dogfight.Kit;

/// <summary>
/// Where a world point shows on screen for a camera: a perspective view along the camera's +Z with its +Y up and its
/// +X to the right of the screen, vertical field of view as set, aspect from the screen size.
/// </summary>
public static class CameraProjection
{
    /// <summary>
    /// The window pixel (origin top left) of a world point. False when the point is behind the camera (nearer than
    /// its near clip); <paramref name="pixel"/> is then the mirrored direction, still useful for edge arrows.
    /// </summary>
    public static bool WorldToScreen(Camera camera, Vector3 world, Vector2 screen, out Vector2 pixel)
    {
        var t = camera.Transform;
        var local = Vector3.Transform(world - t.Position, Quaternion.Inverse(t.Rotation));
        var focal = 1f / MathF.Tan(MathUtil.Rad(camera.FieldOfView) / 2f);
        var aspect = screen.Y > 0 ? screen.X / screen.Y : 1f;
        var depth = MathF.Abs(local.Z) < 1e-4f ? 1e-4f : MathF.Abs(local.Z);
        var ndcX = local.X * focal / aspect / depth;
        var ndcY = local.Y * focal / depth;
        pixel = new Vector2((1f + ndcX) * 0.5f * screen.X, (1f - ndcY) * 0.5f * screen.Y);
        return local.Z > camera.NearClip;
    }
}
