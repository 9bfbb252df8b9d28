namespace Dogfight.Engine;

/// <summary>
/// The log of failures the game goes on after. One that repeats every frame is logged once, then as a
/// "×N more" line at each power of ten of its count, so the log stays readable. Safe to report to from any thread.
/// </summary>
public sealed class FailureLog
{
    private readonly LogLimiter limiter = new(LogLimit.Repeats(every: 9, growth: 10));

    /// <summary>Logs that <paramref name="where"/> (the stage, and what failed in it) failed with <paramref name="ex"/>.</summary>
    public void Report(string where, Exception ex) =>
        limiter.Write(LogLevel.Error, $"{where} failed: {ex.GetType().Name}: {ex.Message}");
}
