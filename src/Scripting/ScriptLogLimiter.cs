using System.Diagnostics;

namespace Dogfight.Scripting;

/// <summary>
/// What scripts write to the log (<c>print</c>, <c>CS.Debug.Log*</c>), bounded: each line is cut to
/// <see cref="MaxLineLength"/> characters and a machine writes at most <see cref="LinesPerSecond"/> lines a second.
/// The first line dropped in a second says so, naming the script; the rest of that second is dropped quietly.
/// </summary>
internal sealed class ScriptLogLimiter(IScriptLog log)
{
    public const int MaxLineLength = 1024;
    public const int LinesPerSecond = 50;

    private long windowStart = long.MinValue;
    private int lines;
    private int dropped;

    public void Write(ScriptLogLevel level, string text, long fullLength, ScriptVm vm, IntPtr state)
    {
        long now = ScriptWatchdog.Now;
        if (now - windowStart >= Stopwatch.Frequency)
        {
            if (this.dropped > 0)
            {
                log.Warning($"Lua log: {this.dropped} lines dropped in one second (limit {LinesPerSecond} lines a second)");
            }

            windowStart = now;
            lines = 0;
            this.dropped = 0;
        }

        if (lines >= LinesPerSecond)
        {
            if (this.dropped++ == 0)
            {
                log.Warning($"Lua log: {vm.ScriptPosition(state)} writes more than {LinesPerSecond} lines a second; the rest of this second is dropped");
            }

            return;
        }

        lines++;
        if (fullLength > MaxLineLength || text.Length > MaxLineLength)
        {
            long length = Math.Max(fullLength, text.Length);
            text = $"{text[..Math.Min(text.Length, MaxLineLength)]} … (line of {length} cut at {MaxLineLength}, from {vm.ScriptPosition(state)})";
        }

        switch (level)
        {
            case ScriptLogLevel.Warning:
                log.Warning(text);
                break;
            case ScriptLogLevel.Error:
                log.Error(text);
                break;
            default:
                log.Info(text);
                break;
        }
    }
}
