namespace Dogfight.Engine;

/// <summary>
/// What the renderer reports about the frame it drew last, for performance overlays. It exists only while
/// someone asked for it, so the renderer pays nothing otherwise.
/// </summary>
public sealed class RenderStats : Component
{
    public const string ObjectName = "RenderStats";

    /// <summary>Draw calls of the last frame drawn; 0 when nothing draws (headless).</summary>
    public int DrawCalls { get; set; }

    /// <summary>
    /// Milliseconds the last frame took to simulate and draw, not counting the wait for the next frame's turn;
    /// 0 when nothing draws (headless).
    /// </summary>
    public float FrameMilliseconds { get; set; }

    /// <summary>The world's stats, or null when no overlay asked for them.</summary>
    public static RenderStats? In(World world) => world.FindComponent<RenderStats>();

    /// <summary>The world's stats, made on first use on its own object that survives scene loads.</summary>
    public static RenderStats For(World world)
    {
        var found = In(world);
        if (found is not null)
        {
            return found;
        }

        var holder = new GameObject(ObjectName);
        holder.KeepAcrossScenes();
        return holder.AddComponent<RenderStats>();
    }
}
