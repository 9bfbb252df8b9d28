namespace Dogfight.Engine;

/// <summary>What a <see cref="LogLimiter"/> made of one line.</summary>
public enum LogLimitVerdict
{
    /// <summary>The line goes to the log.</summary>
    Write,

    /// <summary>The line is dropped: a repeat folded into a later summary, or over the window's budget.</summary>
    Drop,

    /// <summary>The first line over this window's budget: dropped, and the writer says once why its lines stop.</summary>
    FirstDrop,
}
