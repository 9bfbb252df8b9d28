using Dogfight.Engine;

namespace Dogfight.Hosts.WeChat;

/// <summary>
/// One advert of the host's advert service. It loads as soon as it is made; load results arrive on the next
/// frame as a load or an error event. Showing an advert that is still loading shows it once loaded; showing one
/// whose load failed loads it again. Answers for a destroyed advert are dropped.
/// </summary>
public abstract class WeChatAd
{
    /// <summary>Error code: the unit id is not one the host knows.</summary>
    public const int ErrorUnknownUnit = 1002;

    private readonly WeChatAdService service;

    // Made with the advert, so each load asked for (a full-screen one after every close) makes no garbage.
    private readonly Action onLoadAnswer;
    private bool loading;
    private bool showWhenLoaded;
    private GameObject? panel;

    private protected WeChatAd(WeChatAdService service, int id, string unitId)
    {
        this.service = service;
        Id = id;
        UnitId = unitId ?? string.Empty;
        onLoadAnswer = OnLoadAnswer;
    }

    public event Action? Loaded;

    /// <summary>Error code and message.</summary>
    public event Action<int, string>? Failed;

    public int Id { get; }

    public string UnitId { get; }

    public abstract WeChatAdKind Kind { get; }

    public bool IsLoaded { get; private set; }

    public bool IsShown => panel is not null;

    public bool IsDestroyed { get; private set; }

    /// <summary>Asks for an advert; a request still on its way answers for both.</summary>
    public void Load()
    {
        if (Refused("load") || loading)
        {
            return;
        }

        loading = true;
        World.Current.Post(onLoadAnswer);
    }

    public void Show()
    {
        if (Refused("show") || IsShown)
        {
            return;
        }

        if (IsLoaded)
        {
            Open();
            return;
        }

        showWhenLoaded = true;
        if (!loading)
        {
            Load();
        }
    }

    /// <summary>Takes the advert off the screen without a close event.</summary>
    public void Hide()
    {
        if (!Refused("hide"))
        {
            ClosePanel();
        }
    }

    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        ClosePanel();
        IsDestroyed = true;
        Loaded = null;
        Failed = null;
        ForgetCloseListeners();
        service.Forget(this);
    }

    public override string ToString() => $"{Kind} advert {Id}";

    internal virtual void Tick(float seconds)
    {
    }

    private protected WeChatAdService Service => service;

    /// <summary>Builds the advert's widgets under the overlay canvas; the returned object is removed on close.</summary>
    private protected abstract GameObject BuildPanel(Transform overlay);

    private protected abstract void ForgetCloseListeners();

    /// <summary>The player closed the advert: take it down; full-screen adverts fetch the next one at once.</summary>
    private protected void ClosedByPlayer(bool reload)
    {
        ClosePanel();
        if (reload)
        {
            IsLoaded = false;
            Load();
        }
    }

    private protected void Raise(Action? handlers, string listeners) => HostListeners.Raise(World.Current, Site(listeners), handlers);

    /// <summary>Where this advert calls its <paramref name="listeners"/> ("close listener"), as their failures name it.</summary>
    private protected ListenerSite Site(string listeners) => new(WeChatHost.LogName, this, listeners);

    private void OnLoadAnswer()
    {
        if (IsDestroyed)
        {
            return;
        }

        loading = false;
        if (WeChatAdService.IsKnownUnit(UnitId))
        {
            IsLoaded = true;
            Raise(Loaded, "load listener");
            if (showWhenLoaded && !IsDestroyed)
            {
                showWhenLoaded = false;
                Open();
            }

            return;
        }

        IsLoaded = false;
        showWhenLoaded = false;
        var message = $"unknown advert unit \"{UnitId}\"";
        Log.Info($"WeChat host: {this} failed to load: {ErrorUnknownUnit} {message}");
        HostListeners.Raise(World.Current, Site("error listener"), Failed, ErrorUnknownUnit, message);
    }

    private void Open()
    {
        panel = BuildPanel(service.OverlayRoot());
    }

    private void ClosePanel()
    {
        if (panel is null)
        {
            return;
        }

        panel.Destroy();
        panel = null;
    }

    private bool Refused(string operation)
    {
        if (!IsDestroyed)
        {
            return false;
        }

        Log.Warning($"WeChat host: {operation} on destroyed {this} ignored");
        return true;
    }
}
