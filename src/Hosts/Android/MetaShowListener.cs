using Dogfight.Engine;

namespace Dogfight.Hosts.Android;

/// <summary>Hears what becomes of one advert the SDK shows. Its events arrive on the SDK's worker thread.</summary>
public abstract class MetaShowListener
{
    private readonly string name;

    /// <param name="name">The advert's kind as the SDK's log names its listener ("video", "advert").</param>
    private protected MetaShowListener(string name) => this.name = name;

    public event Action? Shown;

    /// <summary>Error code and message.</summary>
    public event Action<int, string>? ShowFailed;

    public event Action? Clicked;

    public event Action? Closed;

    internal void RaiseShown(World world) => HostListeners.Raise(world, Site("shown handler"), Shown);

    internal void RaiseShowFailed(World world, int code, string message) => HostListeners.Raise(world, Site("show failed handler"), ShowFailed, code, message);

    internal void RaiseClicked(World world) => HostListeners.Raise(world, Site("clicked handler"), Clicked);

    internal void RaiseClosed(World world) => HostListeners.Raise(world, Site("closed handler"), Closed);

    private protected ListenerSite Site(string what) => new(MetaAdSdk.LogName, name, what);
}
