using Dogfight.Engine;

namespace Dogfight.Hosts;

/// <summary>The limits of the host stand-ins' own log lines.</summary>
internal static class HostLogs
{
    /// <summary>
    /// Vibrations may come many a second (one a shot): the first of a burst is written as it is, the repeats as one
    /// "text ×N more" line every hundred and when the burst ends (two quiet seconds of real time). The host's
    /// vibration texts are expected, so the first shot's line makes no garbage either.
    /// </summary>
    public static LogLimiter Vibrations(params ReadOnlySpan<string> texts)
    {
        var limiter = new LogLimiter(LogLimit.Repeats(every: 100, quietSeconds: 2), static () => World.Current.Time.UnscaledTime);
        foreach (var text in texts)
        {
            limiter.Expect(text);
        }

        return limiter;
    }
}
