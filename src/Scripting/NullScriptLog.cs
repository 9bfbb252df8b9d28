/*
 * Drops whatever it is given; it holds no state, so one shared Instance serves.
 */
namespace Dogfight.Scripting;

internal sealed class NullScriptLog : IScriptLog
{
    public static readonly NullScriptLog Instance = new();

    public void Info(string text)
    {
    }

    public void Warning(string text)
    {
    }

    public void Error(string text)
    {
    }
}
