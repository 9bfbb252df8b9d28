namespace Dogfight.Engine;

/// <summary>The listeners of one game's log: what a log file or a test's recorder subscribes to.</summary>
internal sealed class LogListeners
{
    private readonly object gate = new();
    private Action<LogLevel, string>[] listeners = [];

    public void Write(LogLevel level, string text)
    {
        foreach (var listener in Volatile.Read(ref listeners))
        {
            listener(level, text);
        }
    }

    public void Add(Action<LogLevel, string> listener)
    {
        lock (gate)
        {
            listeners = [.. listeners, listener];
        }
    }

    public void Remove(Action<LogLevel, string> listener)
    {
        lock (gate)
        {
            listeners = [.. listeners.Where(l => l != listener)];
        }
    }
}
