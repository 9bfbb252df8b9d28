namespace Dogfight.Engine;

/// <summary>The game's log. Every entry is one line "[Level] text", handed to each sink in order.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static Action<LogLevel, string>[] sinks = [];

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static string Format(LogLevel level, string text) => $"[{level}] {text}";

    public static void Write(LogLevel level, string text)
    {
        var current = Volatile.Read(ref sinks);
        foreach (var sink in current)
        {
            sink(level, text);
        }
    }

    /// <summary>Adds a sink; dispose the result to remove it again.</summary>
    public static IDisposable Subscribe(Action<LogLevel, string> sink)
    {
        lock (Gate)
        {
            sinks = [.. sinks, sink];
        }

        return new Subscription(sink);
    }

    private sealed class Subscription(Action<LogLevel, string> sink) : IDisposable
    {
        public void Dispose()
        {
            lock (Gate)
            {
                sinks = [.. sinks.Where(s => s != sink)];
            }
        }
    }
}
