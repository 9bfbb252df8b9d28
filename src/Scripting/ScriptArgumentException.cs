namespace Dogfight.Scripting;

/// <summary>A bad argument from a script; its message becomes the script's error as it stands.</summary>
internal sealed class ScriptArgumentException(string message) : Exception(message);
