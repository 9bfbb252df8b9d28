namespace Dogfight.Hosts.Android;

/// <summary>Hears what becomes of one interstitial. Its events arrive on the SDK's worker thread.</summary>
public sealed class MetaAdListener
{
    public event Action? Shown;

    /// <summary>Error code and message.</summary>
    public event Action<int, string>? ShowFailed;

    public event Action? Clicked;

    public event Action? Closed;

    internal void RaiseShown() => MetaListenerEvents.Raise(Shown, "advert", "shown");

    internal void RaiseShowFailed(int code, string message) => MetaListenerEvents.Raise(ShowFailed, code, message, "advert", "show failed");

    internal void RaiseClicked() => MetaListenerEvents.Raise(Clicked, "advert", "clicked");

    internal void RaiseClosed() => MetaListenerEvents.Raise(Closed, "advert", "closed");
}
