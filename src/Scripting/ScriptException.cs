namespace Dogfight.Scripting;

/// <summary>A script failed: syntax error, runtime error, spent budget or memory cap. The message is the machine's.</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(string message) : base(message)
    {
    }
}
