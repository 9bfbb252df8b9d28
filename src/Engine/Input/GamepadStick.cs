using System.Numerics;

namespace Dogfight.Engine;

/// <summary>Turns a pad's raw stick reading into a steering value.</summary>
public static class GamepadStick
{
    /// <summary>Share of the stick's travel that counts as centred; worn sticks rest a little off zero.</summary>
    public const float DefaultDeadZone = 0.2f;

    /// <summary>
    /// A radial dead zone: inside it the stick is centred; beyond it the travel is rescaled so the value grows from
    /// 0 at the zone's edge to 1 at full tilt, in the stick's direction. The result lies in the unit circle.
    /// Readings that are not numbers count as centred.
    /// </summary>
    public static Vector2 ApplyDeadZone(Vector2 raw, float deadZone = DefaultDeadZone)
    {
        var length = raw.Length();
        if (!float.IsFinite(length) || length <= deadZone || deadZone >= 1f)
        {
            return Vector2.Zero;
        }

        var zone = Math.Max(0f, deadZone);
        var scaled = Math.Min(1f, (length - zone) / (1f - zone));
        return raw / length * scaled;
    }
}
