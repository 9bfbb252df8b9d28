namespace Dogfight.Hosts.Android;

/// <summary>Hears how the SDK's initialisation went. Its events arrive on the SDK's worker thread.</summary>
public sealed class MetaInitListener
{
    public event Action? Succeeded;

    /// <summary>Error code and message.</summary>
    public event Action<int, string>? Failed;

    internal void RaiseSucceeded() => MetaListenerEvents.Raise(Succeeded, "init", "success");

    internal void RaiseFailed(int code, string message) => MetaListenerEvents.Raise(Failed, code, message, "init", "failure");
}
