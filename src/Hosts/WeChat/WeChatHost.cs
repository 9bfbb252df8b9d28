using Dogfight.Engine;
using Dogfight.Hosts.Touch;

namespace Dogfight.Hosts.WeChat;

/// <summary>
/// Our stand-in for the WeChat mini-game host on the desktop. Its answers arrive on a later frame, on the main
/// thread, as the device's do; the window's focus plays the part of the game going to the background and back.
/// </summary>
public sealed class WeChatHost
{
    /// <summary>The result the initialisation reports: success.</summary>
    public const int InitialisedOk = 0;

    /// <summary>The entry scene number the desktop reports to shown and hidden listeners.</summary>
    public const int DesktopScene = 1001;

    public const string ObjectName = "WeChatHost";

    internal const string LogName = "WeChat host";

    private const string VibrationShort = "WeChat vibration: short";
    private const string VibrationLong = "WeChat vibration: long";

    private static readonly PerGame<WeChatHost?> Cached = new();

    // Listeners are kept as delegates: a call runs those there were when it began, whatever they add or remove.
    private readonly Action<HostTouchEvent>?[] touchListeners = new Action<HostTouchEvent>?[4];
    private readonly WeChatLifecycleInfo lifecycleInfo = new(DesktopScene);
    private readonly Func<string> appId;
    private readonly LogLimiter vibrations = HostLogs.Vibrations(VibrationShort, VibrationLong);
    private Action<WeChatLifecycleInfo>? shownListeners;
    private Action<WeChatLifecycleInfo>? hiddenListeners;
    private WeChatHostDriver? driver;
    private WeChatPerformanceOverlay? performanceOverlay;

    public WeChatHost(string appId)
        : this(() => appId)
    {
    }

    /// <summary>A host whose mini program's app id is read at each request, for set-ups that settle it later.</summary>
    public WeChatHost(Func<string> appId)
    {
        this.appId = appId;
        Adverts = new WeChatAdService();
    }

    /// <summary>The host of this run. The game sets it up with the mini program's app id before start-up.</summary>
    public static WeChatHost Current
    {
        get => Cached.Value ??= new WeChatHost(string.Empty);
        set => Cached.Value = value;
    }

    public string AppId => appId();

    public WeChatAdService Adverts { get; }

    /// <summary>True once the first initialisation has answered.</summary>
    public bool Initialised { get; private set; }

    /// <summary>True from a shown event until the next hidden one.</summary>
    public bool Shown { get; private set; }

    public bool PerformanceOverlayOpen => Component.Alive(performanceOverlay);

    /// <summary>
    /// Initialises the host; <paramref name="done"/> gets the result on the next frame. Every call answers; the
    /// first answer also starts the shown/hidden events, beginning with a shown event on the frame after it.
    /// </summary>
    public void Initialise(Action<int> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        var world = World.Current;
        world.Post(() =>
        {
            if (!Initialised)
            {
                Initialised = true;
                EnsureDriver(world).ShowFrom(world.Time.FrameCount + 1);
            }

            done(InitialisedOk);
        });
    }

    /// <summary>Opens the performance statistics overlay (frame time, frames per second, managed memory, draw calls).</summary>
    public void OpenPerformanceOverlay()
    {
        if (PerformanceOverlayOpen)
        {
            return;
        }

        performanceOverlay = WeChatPerformanceOverlay.Build(World.Current);
        Log.Info("WeChat host: performance overlay open");
    }

    /// <summary>
    /// Adds a shown listener. One added while the game is already shown learns it on the next frame, so a listener
    /// registered after the first shown event (the bridge binds its scripts later in start-up) still hears it.
    /// </summary>
    public void AddShownListener(Action<WeChatLifecycleInfo> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        shownListeners += listener;
        if (Shown)
        {
            var world = World.Current;
            world.Post(() =>
            {
                if (Shown && HostListeners.Contains(shownListeners, listener))
                {
                    Notify(world, listener, shown: true);
                }
            });
        }
    }

    public void AddHiddenListener(Action<WeChatLifecycleInfo> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        hiddenListeners += listener;
    }

    public void OnTouchStart(Action<HostTouchEvent> listener) => AddTouch(HostTouchKind.Start, listener);

    public void OnTouchMove(Action<HostTouchEvent> listener) => AddTouch(HostTouchKind.Move, listener);

    public void OnTouchEnd(Action<HostTouchEvent> listener) => AddTouch(HostTouchKind.End, listener);

    public void OnTouchCancel(Action<HostTouchEvent> listener) => AddTouch(HostTouchKind.Cancel, listener);

    public void OffTouchStart(Action<HostTouchEvent> listener) => touchListeners[(int)HostTouchKind.Start] -= listener;

    public void OffTouchMove(Action<HostTouchEvent> listener) => touchListeners[(int)HostTouchKind.Move] -= listener;

    public void OffTouchEnd(Action<HostTouchEvent> listener) => touchListeners[(int)HostTouchKind.End] -= listener;

    public void OffTouchCancel(Action<HostTouchEvent> listener) => touchListeners[(int)HostTouchKind.Cancel] -= listener;

    /// <summary>Number of listeners of one touch event, for checks.</summary>
    public int TouchListenerCount(HostTouchKind kind) => HostListeners.Count(touchListeners[(int)kind]);

    /// <summary>Hands a touch event of the screen to its listeners; a failing listener is logged and the others still hear it.</summary>
    public void DeliverTouch(HostTouchKind kind, HostTouchEvent touchEvent) =>
        HostListeners.Raise(World.Current, new ListenerSite(LogName, TouchName(kind), "listener"), touchListeners[(int)kind], touchEvent);

    public void VibrateShort(WeChatVibrateOption option)
    {
        vibrations.Write(LogLevel.Info, VibrationShort);
        ScreenShake.For(World.Current).Shake(0.15f, 7f);
    }

    public void VibrateLong(WeChatVibrateOption option)
    {
        vibrations.Write(LogLevel.Info, VibrationLong);
        ScreenShake.For(World.Current).Shake(0.4f, 12f);
    }

    public WeChatAccountInfo GetAccountInfo() => new(new WeChatMiniProgramInfo(AppId, "release"));

    internal void SetShown(World world, bool shown)
    {
        if (shown == Shown)
        {
            return;
        }

        Shown = shown;
        Notify(world, shown ? shownListeners : hiddenListeners, shown);
    }

    private static string TouchName(HostTouchKind kind) => kind switch
    {
        HostTouchKind.Start => "touch Start",
        HostTouchKind.Move => "touch Move",
        HostTouchKind.End => "touch End",
        _ => "touch Cancel",
    };

    private void Notify(World world, Action<WeChatLifecycleInfo>? listeners, bool shown) =>
        HostListeners.Raise(world, new ListenerSite(LogName, shown ? "shown" : "hidden", "listener"), listeners, lifecycleInfo);

    private void AddTouch(HostTouchKind kind, Action<HostTouchEvent> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        touchListeners[(int)kind] += listener;
    }

    private WeChatHostDriver EnsureDriver(World world)
    {
        if (Component.Alive(driver) && driver!.GameObject.World == world)
        {
            return driver;
        }

        var holder = new GameObject(ObjectName);
        holder.KeepAcrossScenes();
        driver = new WeChatHostDriver(this);
        holder.AddComponent(driver);
        return driver;
    }
}
