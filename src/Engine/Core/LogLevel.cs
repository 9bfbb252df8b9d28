/*
 * Log.Format prints these names, so renaming one changes the log text.
 */
namespace Dogfight.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
