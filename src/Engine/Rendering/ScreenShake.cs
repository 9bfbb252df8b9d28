using System.Numerics;

namespace Dogfight.Engine;

/// <summary>
/// A short shake of the whole picture, as the desktop's stand-in for a phone's vibration. Hosts start it; the
/// renderer moves everything it draws by <see cref="Offset"/>. It runs on unscaled time, so it still plays while
/// the game is paused.
/// </summary>
public sealed class ScreenShake : Component
{
    public const string ObjectName = "ScreenShake";

    private double startedAt;
    private float duration;
    private float strength;

    /// <summary>How far the picture is moved now, in canvas units of the 1280×720 reference screen.</summary>
    public Vector2 Offset
    {
        get
        {
            var elapsed = (float)(GameObject.World.Time.UnscaledTime - startedAt);
            if (duration <= 0 || elapsed < 0 || elapsed >= duration)
            {
                return Vector2.Zero;
            }

            // Two unrelated frequencies so the picture wobbles instead of sliding along a line; it fades out linearly.
            var fade = strength * (1f - (elapsed / duration));
            return new Vector2(MathF.Sin(elapsed * 83f) * fade, MathF.Cos(elapsed * 61f) * fade);
        }
    }

    /// <summary>True while a shake is playing.</summary>
    public bool Active
    {
        get
        {
            var elapsed = GameObject.World.Time.UnscaledTime - startedAt;
            return duration > 0 && elapsed >= 0 && elapsed < duration;
        }
    }

    /// <summary>The world's shake, made on first use on its own object that survives scene loads.</summary>
    public static ScreenShake For(World world)
    {
        var found = world.FindComponent<ScreenShake>();
        if (found is not null)
        {
            return found;
        }

        var holder = new GameObject(ObjectName);
        holder.KeepAcrossScenes();
        return holder.AddComponent<ScreenShake>();
    }

    /// <summary>Starts a shake of <paramref name="seconds"/> moving up to <paramref name="amplitude"/> canvas units; a new shake replaces a running one.</summary>
    public void Shake(float seconds, float amplitude)
    {
        startedAt = GameObject.World.Time.UnscaledTime;
        duration = Math.Max(0f, seconds);
        strength = Math.Max(0f, amplitude);
    }
}
