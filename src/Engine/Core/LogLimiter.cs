using System.Globalization;

namespace Dogfight.Engine;

/// <summary>
/// The one bound on log lines that could repeat without end (a failure every frame, a vibration per shot, a script
/// printing in a loop). Repeats of a text are counted and written as "text ×N more" summaries (see
/// <see cref="LogLimit.FoldEvery"/>), and a window's lines past its budget are dropped and counted in one line when
/// the next window starts. Safe to use from any thread: the 233 SDK's worker reports listener failures too.
/// </summary>
public sealed class LogLimiter
{
    // Texts folded a fixed few at a time have their summaries made with their first line, so a burst's summary
    // (a vibration per shot) makes no garbage in play.
    private const int MaxReadySummaries = 128;

    private readonly LogLimit limit;
    private readonly Func<double>? clock;
    private readonly Action<LogLevel, string> sink;
    private readonly Dictionary<string, Repeats> repeats = new(StringComparer.Ordinal);
    private readonly Lock gate = new();
    private double windowStart = double.NegativeInfinity;
    private int lines;
    private int dropped;

    /// <param name="limit">The policy.</param>
    /// <param name="clock">Seconds, for the quiet time and the window; none when the policy needs no time.</param>
    /// <param name="sink">Where <see cref="Write"/> and the summaries go; the game's log when none is given.</param>
    public LogLimiter(LogLimit limit, Func<double>? clock = null, Action<LogLevel, string>? sink = null)
    {
        ArgumentNullException.ThrowIfNull(limit);
        this.limit = limit;
        this.clock = clock;
        this.sink = sink ?? Log.Write;
    }

    /// <summary>
    /// Makes the counts and summaries of a text that will come in bursts before its first line, which then goes
    /// through as any first line does, so a burst starting mid-play makes no garbage.
    /// </summary>
    public void Expect(string text)
    {
        lock (gate)
        {
            if (limit.FoldEvery > 0 && !repeats.ContainsKey(text) && repeats.Count < limit.MaxTexts)
            {
                // Last at minus infinity: the first line finds its burst over and is written.
                repeats[text] = new Repeats(LogLevel.Info, double.NegativeInfinity, limit.FoldEvery, ReadySummaries(text));
            }
        }
    }

    /// <summary>Counts a line and writes it when the limit lets it through.</summary>
    public LogLimitVerdict Write(LogLevel level, string text)
    {
        // Written under the gate (it is re-entered by Admit): a summary another thread writes for this text cannot
        // then come before the line it counts.
        lock (gate)
        {
            var verdict = Admit(level, text);
            if (verdict == LogLimitVerdict.Write)
            {
                sink(level, text);
            }

            return verdict;
        }
    }

    /// <summary>
    /// Counts a line and says whether it may be written, for a writer that shapes the line only once it is let
    /// through; due summaries are written meanwhile.
    /// </summary>
    public LogLimitVerdict Admit(LogLevel level, string text)
    {
        lock (gate)
        {
            var now = clock?.Invoke() ?? 0;
            if (limit.FoldEvery > 0 && Folded(level, text, now))
            {
                return LogLimitVerdict.Drop;
            }

            // A clock that went back (a new world) starts a new window too.
            if (now - windowStart >= limit.WindowSeconds || now < windowStart)
            {
                if (dropped > 0)
                {
                    sink(LogLevel.Warning, string.Create(CultureInfo.InvariantCulture, $"{limit.Name}: {dropped} {limit.What} dropped (limit {limit.LinesPerWindow} in {limit.WindowSeconds} s)"));
                }

                windowStart = now;
                lines = 0;
                dropped = 0;
            }

            if (lines >= limit.LinesPerWindow)
            {
                return dropped++ == 0 ? LogLimitVerdict.FirstDrop : LogLimitVerdict.Drop;
            }

            lines++;
            return LogLimitVerdict.Write;
        }
    }

    // True when the line is a repeat within its burst, counted instead of written.
    private bool Folded(LogLevel level, string text, double now)
    {
        if (!repeats.TryGetValue(text, out var r))
        {
            // Texts can be a script's own (a new one each frame): the counts must not grow with play time.
            if (repeats.Count >= limit.MaxTexts)
            {
                repeats.Clear();
            }

            repeats[text] = new Repeats(level, now, limit.FoldEvery, ReadySummaries(text));
            return false;
        }

        var burstOver = now - r.Last >= limit.QuietSeconds || now < r.Last;
        r.Last = now;
        r.Level = level;
        if (burstOver)
        {
            Summarise(text, r);
            r.Next = limit.FoldEvery;
            return false;
        }

        if (++r.Pending >= r.Next)
        {
            Summarise(text, r);
            r.Next = (int)Math.Min((long)r.Next * limit.FoldGrowth, int.MaxValue);
        }

        return true;
    }

    private void Summarise(string text, Repeats r)
    {
        if (r.Pending > 0)
        {
            sink(r.Level, r.Summaries?[r.Pending] ?? Summary(text, r.Pending));
            r.Pending = 0;
        }
    }

    private static string Summary(string text, int repeats) => $"{text} ×{repeats} more";

    private string[]? ReadySummaries(string text)
    {
        if (limit.FoldGrowth != 1 || limit.FoldEvery > MaxReadySummaries)
        {
            return null;
        }

        var all = new string[limit.FoldEvery + 1];
        for (var n = 0; n < all.Length; n++)
        {
            all[n] = Summary(text, n);
        }

        return all;
    }

    private sealed class Repeats(LogLevel level, double last, int next, string[]? summaries)
    {
        public string[]? Summaries { get; } = summaries;

        public LogLevel Level { get; set; } = level;

        public double Last { get; set; } = last;

        public int Next { get; set; } = next;

        public int Pending { get; set; }
    }
}
