namespace Dogfight.Engine;

/// <summary>
/// The game's log. Every entry is one line "[Level] text", handed to each listener of the current game
/// (<see cref="World.Current"/>) in order: two games in one process each see only their own lines.
/// </summary>
public static class Log
{
    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static string Format(LogLevel level, string text) => $"[{level}] {text}";

    public static void Write(LogLevel level, string text) => World.CurrentOrNull?.LogListeners.Write(level, text);

    /// <summary>Adds a listener to the current game's log, kept across its restarts; dispose the result to remove it.</summary>
    public static IDisposable Subscribe(Action<LogLevel, string> sink)
    {
        var listeners = World.Current.LogListeners;
        listeners.Add(sink);
        return new Subscription(listeners, sink);
    }

    private sealed class Subscription(LogListeners listeners, Action<LogLevel, string> sink) : IDisposable
    {
        public void Dispose() => listeners.Remove(sink);
    }
}
