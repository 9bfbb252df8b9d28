using Dogfight.Engine;

namespace Dogfight.Hosts.Android;

/// <summary>Hears what becomes of one video advert. Its events arrive on the SDK's worker thread.</summary>
public sealed class MetaVideoListener() : MetaShowListener("video")
{
    /// <summary>The video played to its end.</summary>
    public event Action? Completed;

    public event Action? SkipClicked;

    /// <summary>A rewarded video played to its end: the SDK's own reward notice.</summary>
    public event Action? Rewarded;

    internal void RaiseCompleted(World world) => HostListeners.Raise(world, Site("completed handler"), Completed);

    internal void RaiseSkipClicked(World world) => HostListeners.Raise(world, Site("skip clicked handler"), SkipClicked);

    internal void RaiseRewarded(World world) => HostListeners.Raise(world, Site("reward handler"), Rewarded);
}
