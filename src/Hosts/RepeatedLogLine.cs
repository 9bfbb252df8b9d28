using Dogfight.Engine;

namespace Dogfight.Hosts;

/// <summary>
/// One log line that may repeat many times a second (a vibration per shot): the first of a burst is written as
/// it is, the repeats are counted and written as one "text ×N more" line when the burst ends (a quiet
/// <see cref="QuietSeconds"/> of game time) or every <see cref="MaxCount"/> repeats, so a round writes a few lines,
/// not hundreds.
/// </summary>
public sealed class RepeatedLogLine(string text)
{
    public const double QuietSeconds = 2;
    public const int MaxCount = 100;

    private readonly WeakReference<World?> world = new(null);

    // "text ×N more" for every N, made with the line, so writing a burst's summary makes no garbage.
    private readonly string[] summaries = Summaries(text);
    private double last;
    private int repeats;

    public void Write()
    {
        var current = World.Current;
        var now = current.Time.UnscaledTime;

        // A new world (a new run, a test) starts a new burst.
        var sameWorld = world.TryGetTarget(out var previous) && ReferenceEquals(previous, current);
        var burstOver = !sameWorld || now - last >= QuietSeconds || now < last;
        if (!sameWorld)
        {
            world.SetTarget(current);
            repeats = 0;
        }

        last = now;
        if (burstOver)
        {
            Flush();
            Log.Info(text);
            return;
        }

        if (++repeats >= MaxCount)
        {
            Flush();
        }
    }

    private void Flush()
    {
        if (repeats > 0)
        {
            Log.Info(summaries[repeats]);
            repeats = 0;
        }
    }

    private static string[] Summaries(string text)
    {
        var all = new string[MaxCount + 1];
        for (var n = 0; n <= MaxCount; n++)
        {
            all[n] = $"{text} ×{n} more";
        }

        return all;
    }
}
