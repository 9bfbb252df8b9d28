namespace Dogfight.Engine;

/// <summary>
/// The log of failures the game goes on after. One that repeats every frame is logged once, then at each power of
/// ten of its count, so the log stays readable.
/// </summary>
public sealed class FailureLog
{
    private const int MaxKeys = 1024;

    private readonly Dictionary<string, int> counts = new(StringComparer.Ordinal);

    /// <summary>Logs that <paramref name="where"/> (the stage, and what failed in it) failed with <paramref name="ex"/>.</summary>
    public void Report(string where, Exception ex)
    {
        var key = where + "|" + ex.GetType().Name + "|" + ex.Message;

        // Messages can be a script's own (a new one each frame): the counts must not grow with play time.
        if (counts.Count >= MaxKeys && !counts.ContainsKey(key))
        {
            counts.Clear();
        }

        counts.TryGetValue(key, out var count);
        counts[key] = ++count;
        if (count == 1)
        {
            Log.Error($"{where} failed: {ex.GetType().Name}: {ex.Message}");
        }
        else if (IsPowerOfTen(count))
        {
            Log.Error($"{where} failed again ({count} times): {ex.Message}");
        }
    }

    private static bool IsPowerOfTen(int n)
    {
        while (n >= 10 && n % 10 == 0)
        {
            n /= 10;
        }

        return n == 1;
    }
}
