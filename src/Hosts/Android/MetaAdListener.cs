using Dogfight.Engine;

namespace Dogfight.Hosts.Android;

/// <summary>Hears what becomes of one interstitial. Its events arrive on the SDK's worker thread.</summary>
public sealed class MetaAdListener
{
    public event Action? Shown;

    /// <summary>Error code and message.</summary>
    public event Action<int, string>? ShowFailed;

    public event Action? Clicked;

    public event Action? Closed;

    internal void RaiseShown(World world) => HostListeners.Raise(world, new ListenerSite(MetaAdSdk.LogName, "advert", "shown handler"), Shown);

    internal void RaiseShowFailed(World world, int code, string message) =>
        HostListeners.Raise(world, new ListenerSite(MetaAdSdk.LogName, "advert", "show failed handler"), ShowFailed, code, message);

    internal void RaiseClicked(World world) => HostListeners.Raise(world, new ListenerSite(MetaAdSdk.LogName, "advert", "clicked handler"), Clicked);

    internal void RaiseClosed(World world) => HostListeners.Raise(world, new ListenerSite(MetaAdSdk.LogName, "advert", "closed handler"), Closed);
}
