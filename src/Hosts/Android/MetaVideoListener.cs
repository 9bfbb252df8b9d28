using Dogfight.Engine;

namespace Dogfight.Hosts.Android;

/// <summary>Hears what becomes of one video advert. Its events arrive on the SDK's worker thread.</summary>
public sealed class MetaVideoListener
{
    public event Action? Shown;

    /// <summary>Error code and message.</summary>
    public event Action<int, string>? ShowFailed;

    public event Action? Clicked;

    public event Action? Closed;

    /// <summary>The video played to its end.</summary>
    public event Action? Completed;

    public event Action? SkipClicked;

    /// <summary>A rewarded video played to its end: the SDK's own reward notice.</summary>
    public event Action? Rewarded;

    internal void RaiseShown(World world) => HostListeners.Raise(world, new ListenerSite(MetaAdSdk.LogName, "video", "shown handler"), Shown);

    internal void RaiseShowFailed(World world, int code, string message) =>
        HostListeners.Raise(world, new ListenerSite(MetaAdSdk.LogName, "video", "show failed handler"), ShowFailed, code, message);

    internal void RaiseClicked(World world) => HostListeners.Raise(world, new ListenerSite(MetaAdSdk.LogName, "video", "clicked handler"), Clicked);

    internal void RaiseClosed(World world) => HostListeners.Raise(world, new ListenerSite(MetaAdSdk.LogName, "video", "closed handler"), Closed);

    internal void RaiseCompleted(World world) => HostListeners.Raise(world, new ListenerSite(MetaAdSdk.LogName, "video", "completed handler"), Completed);

    internal void RaiseSkipClicked(World world) => HostListeners.Raise(world, new ListenerSite(MetaAdSdk.LogName, "video", "skip clicked handler"), SkipClicked);

    internal void RaiseRewarded(World world) => HostListeners.Raise(world, new ListenerSite(MetaAdSdk.LogName, "video", "reward handler"), Rewarded);
}
