using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Hosts.Android;

/// <summary>
/// Our stand-in for the 233 platform's Android advert SDK. It is initialised once with the application context and
/// the app key, then shows video adverts and interstitials by position id over every scene. Every listener event is
/// raised on the SDK's own worker thread, as on the device, never on the game's main thread. A position the
/// platform does not have on file, or one of another kind, fails to show with a code and a message.
/// </summary>
public sealed class MetaAdSdk : IDisposable
{
    public const int ErrorNotInitialised = 1001;
    public const int ErrorUnknownPosition = 1002;
    public const int ErrorWrongKind = 1003;
    public const int ErrorTooManyOpen = 1004;
    public const int ErrorNoContext = 2001;
    public const int ErrorNoAppKey = 2002;
    public const int ErrorOtherAppKey = 2003;

    public const string OverlayObjectName = "MetaAdverts";

    internal const string LogName = "233 advert SDK";
    public const int OverlaySortOrder = 1000;

    /// <summary>Adverts stacked on screen at most; a show beyond that fails.</summary>
    public const int MaxOpen = 3;

    private static readonly PerGame<MetaAdSdk?> Cached = new();

    private readonly IReadOnlyDictionary<int, MetaAdKind> positions;
    private readonly MetaAdWorker worker = new();
    private readonly List<MetaShownAd> open = [];
    private MetaAdOverlay? overlay;
    private Text? toast;
    private float toastLeft;

    /// <param name="positions">The advert positions the platform has on file for this application, by id.</param>
    public MetaAdSdk(IReadOnlyDictionary<int, MetaAdKind> positions)
    {
        this.positions = positions;
    }

    /// <summary>The positions the desktop's platform account has on file: those of the shipped advert document.</summary>
    public static IReadOnlyDictionary<int, MetaAdKind> DesktopPositions { get; } = new Dictionary<int, MetaAdKind>
    {
        [1002381] = MetaAdKind.RewardedVideo,
        [1002382] = MetaAdKind.FullScreenVideo,
        [1002383] = MetaAdKind.Interstitial,
    };

    /// <summary>The SDK of this run; setting another ends the old one's worker.</summary>
    public static MetaAdSdk Current
    {
        get => Cached.Value ??= new MetaAdSdk(DesktopPositions);
        set
        {
            if (Cached.Value is not null && Cached.Value != value)
            {
                Cached.Value.Dispose();
            }

            Cached.Value = value;
        }
    }

    /// <summary>How long a video plays, in real seconds.</summary>
    public float VideoSeconds { get; set; } = 6f;

    /// <summary>How long a full-screen video plays before its skip is on offer, in real seconds.</summary>
    public float SkipDelaySeconds { get; set; } = 3f;

    /// <summary>The app key the SDK was initialised with; null until then.</summary>
    public string? AppKey { get; private set; }

    /// <summary>Adverts on screen, the topmost last.</summary>
    public IReadOnlyList<MetaShownAd> Open => open;

    /// <summary>True while any advert covers the screen.</summary>
    public bool FullScreenShown => open.Count > 0;

    /// <summary>Managed id of the thread listener events run on; -1 before the first event.</summary>
    public int EventThreadId => worker.ThreadId;

    /// <summary>Initialises the SDK; <paramref name="listener"/> hears the result on the SDK's thread.</summary>
    public void Init(JavaObject? context, string? appKey, MetaInitListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var (code, message) = (0, string.Empty);
        if (context?.ClassName != JavaBridge.ApplicationClass)
        {
            (code, message) = (ErrorNoContext, $"not an application context: {context?.ClassName ?? "null"}");
        }
        else if (string.IsNullOrWhiteSpace(appKey))
        {
            (code, message) = (ErrorNoAppKey, "the app key is empty");
        }
        else if (AppKey is not null && AppKey != appKey)
        {
            (code, message) = (ErrorOtherAppKey, $"already initialised with app key \"{AppKey}\"");
        }

        if (code != 0)
        {
            Log.Warning($"233 advert SDK: initialisation failed: {code} {message}");
            Raise(world => listener.RaiseFailed(world, code, message));
            return;
        }

        if (AppKey is null)
        {
            AppKey = appKey;
            Log.Info($"233 advert SDK: initialised with app key \"{appKey}\"");
        }

        Raise(listener.RaiseSucceeded);
    }

    /// <summary>Shows the video advert at <paramref name="positionId"/>, rewarded or full-screen as the position is.</summary>
    public void ShowVideoAd(int positionId, MetaVideoListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (Refused(positionId, video: true, out var kind, out var code, out var message))
        {
            Raise(world => listener.RaiseShowFailed(world, code, message));
            return;
        }

        Show(new MetaShownAd(this, kind, positionId, listener));
    }

    public void ShowInterstitialAd(int positionId, MetaAdListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (Refused(positionId, video: false, out var kind, out var code, out var message))
        {
            Raise(world => listener.RaiseShowFailed(world, code, message));
            return;
        }

        Show(new MetaShownAd(this, kind, positionId, listener));
    }

    /// <summary>Waits until every listener event raised so far has run; false on time-out.</summary>
    public bool WaitForEvents(TimeSpan timeout) => worker.WaitIdle(timeout);

    /// <summary>Ends the worker thread; events raised afterwards are dropped.</summary>
    public void Dispose() => worker.Dispose();

    /// <summary>Raises a listener event on the worker; its failures go to the log of the world of the caller.</summary>
    internal void Raise(Action<World> listenerEvent) => worker.Post(World.Current, listenerEvent);

    internal void Closed(MetaShownAd ad) => open.Remove(ad);

    internal void Tick(float seconds, bool held)
    {
        // Announce first, so an advert that ends in this frame has been shown before.
        for (var i = 0; i < open.Count; i++)
        {
            open[i].Announce();
        }

        // Only the topmost advert plays, as only the front activity runs on the device.
        if (open.Count > 0)
        {
            open[^1].Tick(seconds, held);
        }

        if (toast is not null && (toastLeft -= seconds) <= 0)
        {
            toast.Transform.Parent!.GameObject.Destroy();
            toast = null;
        }
    }

    private bool Refused(int positionId, bool video, out MetaAdKind kind, out int code, out string message)
    {
        var known = positions.TryGetValue(positionId, out kind);
        (code, message) = AppKey is null ? (ErrorNotInitialised, "the SDK is not initialised")
            : !known ? (ErrorUnknownPosition, $"no advert position {positionId}")
            : video == (kind == MetaAdKind.Interstitial) ? (ErrorWrongKind, $"position {positionId} is a {kind}, not {(video ? "a video" : "an interstitial")}")
            : open.Count >= MaxOpen ? (ErrorTooManyOpen, $"{MaxOpen} adverts are open already")
            : (0, string.Empty);
        if (code == 0)
        {
            return false;
        }

        Log.Info($"233 advert SDK: position {positionId} failed to show: {code} {message}");
        ShowToast(code);
        return true;
    }

    private void Show(MetaShownAd ad)
    {
        ad.Open(OverlayRoot());
        open.Add(ad);
        Log.Info($"233 advert SDK: {ad} shown");
    }

    // A short notice from the platform, as the device shows one, so a failed advert is never a silent nothing.
    private void ShowToast(int code)
    {
        var root = OverlayRoot();
        toast?.Transform.Parent!.GameObject.Destroy();
        var back = UiFactory.Panel(root, "MetaToast", new Color(30, 30, 38, 230), 22, catchesPointers: false);
        back.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(520, 60));
        toast = UiFactory.Label(back.Transform, "Label", $"广告暂时无法播放（{code}）", 24, Color.White);
        toast.Rect.Stretch();
        toastLeft = 2.5f;
    }

    /// <summary>The overlay canvas, made again when a new world has replaced the one it lived in.</summary>
    private Transform OverlayRoot()
    {
        if (!Component.Alive(overlay) || overlay!.GameObject.World != World.Current)
        {
            open.Clear();
            toast = null;
            var root = UiFactory.Canvas(OverlayObjectName, OverlaySortOrder);
            root.KeepAcrossScenes();
            overlay = new MetaAdOverlay(this);
            root.AddComponent(overlay);
        }

        return overlay.Transform;
    }
}
