namespace Dogfight.Hosts.Android;

/// <summary>A failure on the Java side of the bridge (no such class, field or method), carried back to the caller.</summary>
public sealed class JavaException(string message) : Exception(message);
