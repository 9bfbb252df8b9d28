/*
 * Subscribes to Log when constructed and stores each formatted line until disposed. The sink and
 * the readers share one lock, and the queries search a copy.
 */
namespace Dogfight.Engine;

/// <summary>Keeps every log line written while it is alive; tests and the headless runner read it.</summary>
public sealed class LogRecorder : IDisposable
{
    private readonly List<string> lines = [];
    private readonly IDisposable subscription;

    public LogRecorder()
    {
        subscription = Log.Subscribe((level, text) =>
        {
            lock (lines)
            {
                lines.Add(Log.Format(level, text));
            }
        });
    }

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines)
            {
                // A copy, so a caller can enumerate it while other threads go on logging.
                return [.. lines];
            }
        }
    }

    public bool Contains(string fragment) => Lines.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    /// <summary>
    /// Counts matching lines, not occurrences within a line.
    /// </summary>
    public int Count(string fragment) => Lines.Count(l => l.Contains(fragment, StringComparison.Ordinal));

    /// <summary>
    /// Stops the recording; lines already kept stay readable.
    /// </summary>
    public void Dispose() => subscription.Dispose();
}
