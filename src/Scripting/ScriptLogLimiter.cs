using System.Diagnostics;
using Dogfight.Engine;

namespace Dogfight.Scripting;

/// <summary>
/// What scripts write to the log (<c>print</c>, <c>CS.Debug.Log*</c>), bounded: each line is cut to
/// <see cref="MaxLineLength"/> characters and a machine writes at most <see cref="LinesPerSecond"/> lines a second.
/// The first line dropped in a second says so, naming the script; the rest of that second is dropped quietly and
/// counted in one line when the next second's lines begin.
/// </summary>
internal sealed class ScriptLogLimiter(IScriptLog log)
{
    public const int MaxLineLength = 1024;
    public const int LinesPerSecond = 50;

    private readonly LogLimiter limiter = new(
        LogLimit.Budget("Lua log", LinesPerSecond, windowSeconds: 1),
        static () => ScriptWatchdog.Now / (double)Stopwatch.Frequency,
        (level, text) => Write(log, level, text));

    public void Write(ScriptLogLevel level, string text, long fullLength, ScriptVm vm, IntPtr state)
    {
        var logLevel = level switch
        {
            ScriptLogLevel.Warning => LogLevel.Warning,
            ScriptLogLevel.Error => LogLevel.Error,
            _ => LogLevel.Info,
        };
        var verdict = limiter.Admit(logLevel, text);
        if (verdict == LogLimitVerdict.FirstDrop)
        {
            log.Warning($"Lua log: {vm.ScriptPosition(state)} writes more than {LinesPerSecond} lines a second; the rest of this second is dropped");
        }

        if (verdict != LogLimitVerdict.Write)
        {
            return;
        }

        if (fullLength > MaxLineLength || text.Length > MaxLineLength)
        {
            long length = Math.Max(fullLength, text.Length);
            text = $"{text[..Math.Min(text.Length, MaxLineLength)]} … (line of {length} cut at {MaxLineLength}, from {vm.ScriptPosition(state)})";
        }

        Write(log, logLevel, text);
    }

    private static void Write(IScriptLog log, LogLevel level, string text)
    {
        switch (level)
        {
            case LogLevel.Warning:
                log.Warning(text);
                break;
            case LogLevel.Error:
                log.Error(text);
                break;
            default:
                log.Info(text);
                break;
        }
    }
}
