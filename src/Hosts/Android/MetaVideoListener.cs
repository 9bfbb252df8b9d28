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

    internal void RaiseShown() => MetaListenerEvents.Raise(Shown, "video", "shown");

    internal void RaiseShowFailed(int code, string message) => MetaListenerEvents.Raise(ShowFailed, code, message, "video", "show failed");

    internal void RaiseClicked() => MetaListenerEvents.Raise(Clicked, "video", "clicked");

    internal void RaiseClosed() => MetaListenerEvents.Raise(Closed, "video", "closed");

    internal void RaiseCompleted() => MetaListenerEvents.Raise(Completed, "video", "completed");

    internal void RaiseSkipClicked() => MetaListenerEvents.Raise(SkipClicked, "video", "skip clicked");

    internal void RaiseRewarded() => MetaListenerEvents.Raise(Rewarded, "video", "reward");
}
