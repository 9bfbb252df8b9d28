using System.Diagnostics;
using System.Globalization;
using Dogfight.Engine;

namespace Dogfight.Desktop;

/// <summary>
/// How long the window's frames took, per scene: one log line when the scene changes and one at the end, so a
/// run with --log shows whether the window kept its frame rate where it matters. With a frame log file, every
/// frame also gets a line "SCENE FRAME_MS BUSY_MS DRAWN_MS", the last being when the frame was on screen, counted
/// from the process's start (the file is flushed at each scene's first frame).
/// </summary>
internal sealed class FrameTimes : IDisposable
{
    /// <summary>Frames longer than this missed the 60 per second the window aims for by more than a little.</summary>
    public const float SlowFrame = 0.02f;

    private readonly StreamWriter? frameLog;
    private readonly char[] line = new char[256];
    private readonly Stopwatch sinceCreated = Stopwatch.StartNew();
    private readonly double createdAfterStartMs;
    private string scene = string.Empty;
    private int frames;
    private double seconds;
    private int slow;
    private float slowest;
    private bool firstOfScene;

    public FrameTimes(string? frameLogFile = null)
    {
        if (frameLogFile is null)
        {
            return;
        }

        createdAfterStartMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        try
        {
            frameLog = new StreamWriter(frameLogFile, append: false) { AutoFlush = false };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Window: cannot write the frame log {frameLogFile}: {ex.Message}");
        }
    }

    /// <summary>Milliseconds since the process started, as the frame log counts them.</summary>
    public double SinceStartMs => createdAfterStartMs + sinceCreated.Elapsed.TotalMilliseconds;

    /// <summary>
    /// Counts one frame of <paramref name="frameSeconds"/> (busy for <paramref name="busySeconds"/> of it, on screen
    /// at <paramref name="drawnMs"/>, see <see cref="SinceStartMs"/>) for <paramref name="currentScene"/>.
    /// </summary>
    public void Add(string currentScene, float frameSeconds, float busySeconds, double drawnMs)
    {
        if (!string.Equals(currentScene, scene, StringComparison.Ordinal))
        {
            Flush();
            scene = currentScene;
            firstOfScene = true;
        }

        if (frameSeconds <= 0)
        {
            return;
        }

        frames++;
        seconds += frameSeconds;
        slow += frameSeconds > SlowFrame ? 1 : 0;
        slowest = MathF.Max(slowest, frameSeconds);
        if (frameLog is not null)
        {
            WriteLine(frameSeconds, busySeconds, drawnMs);
            if (firstOfScene)
            {
                frameLog.Flush();
            }
        }

        firstOfScene = false;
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

    public void Dispose()
    {
        Flush();
        frameLog?.Dispose();
    }

    // Formatted into a reused buffer: the frame loop allocates nothing for it.
    private void WriteLine(float frameSeconds, float busySeconds, double drawnMs)
    {
        var span = line.AsSpan();
        var name = scene.Length > 0 ? scene.AsSpan() : "-".AsSpan();
        name[..Math.Min(name.Length, 128)].CopyTo(span);
        var n = Math.Min(name.Length, 128);
        span[n++] = ' ';
        n += Number(span[n..], frameSeconds * 1000.0);
        span[n++] = ' ';
        n += Number(span[n..], busySeconds * 1000.0);
        span[n++] = ' ';
        n += Number(span[n..], drawnMs);
        span[n++] = '\n';
        frameLog!.Write(span[..n]);
    }

    private static int Number(Span<char> into, double value) =>
        value.TryFormat(into, out var written, "0.000", CultureInfo.InvariantCulture) ? written : 0;
}
