using Dogfight.Engine;

namespace Dogfight.Hosts.Android;

/// <summary>Hears how the SDK's initialisation went. Its events arrive on the SDK's worker thread.</summary>
public sealed class MetaInitListener
{
    public event Action? Succeeded;

    /// <summary>Error code and message.</summary>
    public event Action<int, string>? Failed;

    internal void RaiseSucceeded(World world) => HostListeners.Raise(world, new ListenerSite(MetaAdSdk.LogName, "init", "success handler"), Succeeded);

    internal void RaiseFailed(World world, int code, string message) =>
        HostListeners.Raise(world, new ListenerSite(MetaAdSdk.LogName, "init", "failure handler"), Failed, code, message);
}
