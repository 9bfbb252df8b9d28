using System.Globalization;
using Dogfight.Engine;

namespace Dogfight.Desktop;

/// <summary>
/// How long the window's frames took, per scene: one log line when the scene changes and one at the end, so a
/// run with --log shows whether the window kept its frame rate where it matters.
/// </summary>
internal sealed class FrameTimes
{
    /// <summary>Frames longer than this missed the 60 per second the window aims for by more than a little.</summary>
    public const float SlowFrame = 0.02f;

    private string scene = string.Empty;
    private int frames;
    private double seconds;
    private int slow;
    private float slowest;

    /// <summary>Counts one frame of <paramref name="frameSeconds"/> for <paramref name="currentScene"/>.</summary>
    public void Add(string currentScene, float frameSeconds)
    {
        if (!string.Equals(currentScene, scene, StringComparison.Ordinal))
        {
            Flush();
            scene = currentScene;
        }

        if (frameSeconds <= 0)
        {
            return;
        }

        frames++;
        seconds += frameSeconds;
        slow += frameSeconds > SlowFrame ? 1 : 0;
        slowest = MathF.Max(slowest, frameSeconds);
    }

    /// <summary>Logs the frames counted since the last line, if any.</summary>
    public void Flush()
    {
        if (frames > 0)
        {
            Log.Info(string.Create(
                CultureInfo.InvariantCulture,
                $"Window: {(scene.Length > 0 ? scene : "no scene")}: {frames} frames at {frames / seconds:F1} per second, {slow} longer than {SlowFrame * 1000:F0} ms, longest {slowest * 1000:F0} ms"));
        }

        frames = 0;
        seconds = 0;
        slow = 0;
        slowest = 0;
    }
}
