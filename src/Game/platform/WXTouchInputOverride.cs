using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Hosts.QuickGame;
using Dogfight.Hosts.Touch;
using Dogfight.Hosts.WeChat;

namespace Dogfight.Game;

/// <summary>
/// The host touch bridge. Inside the WeChat, OPPO and VIVO runtimes the engine gets no touches of its own: the host
/// delivers touch events (WeChat listeners, quick-game JSON messages), which this component turns into the engine's
/// touch records and offers to the UI input module beside it as its input source. On "233" it removes itself; on
/// "QQ" (and any other kind) it registers nothing and passes the engine's own mouse through.
/// </summary>
public sealed class WXTouchInputOverride : Component, IInputSource
{
    /// <summary>More fingers than any phone tracks; a host that sends more new ones has them dropped.</summary>
    public const int MaxTouches = 32;

    private const int MaxWarnings = 10;

    // Fingers a hand uses at once: their records are made with the component, so a round's first touches make none.
    private const int SpareTouches = 4;

    private readonly List<TouchData> touches = new(MaxTouches);
    private readonly Stack<TouchData> spareTouches = new(SpareTouches);
    private readonly Action<HostTouchEvent> onStart;
    private readonly Action<HostTouchEvent> onMove;
    private readonly Action<HostTouchEvent> onEnd;
    private readonly Action<HostTouchEvent> onCancel;
    private readonly LogLimiter warnings = new(LogLimit.Budget(nameof(WXTouchInputOverride), MaxWarnings));
    private bool hostAnswered;
    private EventSystem? inputModule;
    private string? registeredKind;
    private bool removed;

    public WXTouchInputOverride()
    {
        onStart = OnWxTouchStart;
        onMove = OnWxTouchMove;
        onEnd = OnWxTouchEnd;
        onCancel = OnWxTouchCancel;
        for (var i = 0; i < SpareTouches; i++)
        {
            spareTouches.Push(new TouchData());
        }
    }

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    /// <summary>True once the WeChat host has answered this component's initialisation.</summary>
    public bool isInitWechatSDK => hostAnswered;
#pragma warning restore IDE1006

    /// <summary>True while its handlers are registered with a host.</summary>
    public bool IsRegistered => registeredKind is not null;

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    public bool touchSupported => true;

    public int touchCount => touches.Count;
#pragma warning restore IDE1006

    bool IInputSource.TouchSupported => touchSupported;

    int IInputSource.TouchCount => touchCount;

    /// <summary>On kinds whose host sends no touches the window's mouse is read beside this source.</summary>
    bool IInputSource.MousePresent => !HostTouchInput.FedByHost(Kind);

    Vector2 IInputSource.MousePosition => GameObject.World.Input.MousePosition;

    bool IInputSource.MouseHeld => GameObject.World.Input.MouseHeld;

    private static string Kind => FrameInit.Instance?.PlatformType ?? string.Empty;

    /// <summary>A copy of the touch record of entry <paramref name="index"/>.</summary>
    public Touch GetTouch(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, touches.Count);
        return touches[index].touch;
    }

    public void OnWxTouchStart(HostTouchEvent e)
    {
        if (Changed(e, nameof(OnWxTouchStart)) is not { } changed)
        {
            return;
        }

        for (var i = 0; i < changed.Count; i++)
        {
            var t = changed[i];
            if (FindOrCreateTouchData(t.Identifier) is not { } data)
            {
                continue;
            }

            var position = new Vector2(t.ClientX, t.ClientY);
            data.touch.Phase = TouchPhase.Began;
            data.touch.Position = position;
            data.touch.RawPosition = position;
            data.timeStamp = e.TimeStamp;
        }
    }

    public void OnWxTouchMove(HostTouchEvent e)
    {
        if (Changed(e, nameof(OnWxTouchMove)) is not { } changed)
        {
            return;
        }

        for (var i = 0; i < changed.Count; i++)
        {
            var t = changed[i];
            if (FindOrCreateTouchData(t.Identifier) is { } data)
            {
                UpdateTouchData(data, new Vector2(t.ClientX, t.ClientY), e.TimeStamp, TouchPhase.Moved);
            }
        }
    }

    public void OnWxTouchEnd(HostTouchEvent e) => Finish(e, TouchPhase.Ended, "OnWxTouchEnd");

    public void OnWxTouchCancel(HostTouchEvent e) => Finish(e, TouchPhase.Canceled, "OnWxTouchCancel");

    public TouchData? FindTouchData(int identifier)
    {
        foreach (var data in touches)
        {
            if (data.touch.FingerId == identifier)
            {
                return data;
            }
        }

        return null;
    }

    /// <summary>The touch of <paramref name="identifier"/>, appended with a finger's defaults when new; null once <see cref="MaxTouches"/> are tracked.</summary>
    public TouchData? FindOrCreateTouchData(int identifier)
    {
        if (FindTouchData(identifier) is { } found)
        {
            return found;
        }

        if (touches.Count >= MaxTouches)
        {
            Warn($"WXTouchInputOverride: {MaxTouches} touches are down already; touch {identifier} is dropped");
            return null;
        }

        var data = spareTouches.TryPop(out var spare) ? spare : new TouchData();
        data.timeStamp = 0;
        data.touch = new Touch(identifier, Vector2.Zero, Vector2.Zero, TouchPhase.Began)
        {
            Pressure = 1f,
            MaximumPossiblePressure = 1f,
            Type = TouchType.Direct,
            TapCount = 1,
            Radius = 0,
            RadiusVariance = 0,
            AltitudeAngle = 0,
            AzimuthAngle = 0,
            DeltaTime = 0,
        };
        touches.Add(data);
        return data;
    }

    /// <summary>Moves a touch on: the delta from its last position, and the seconds since the event that began it.</summary>
    public static void UpdateTouchData(TouchData data, Vector2 position, long timeStamp, TouchPhase phase)
    {
        data.touch.Phase = phase;
        data.touch.DeltaPosition = position - data.touch.Position;
        data.touch.Position = position;
        data.touch.DeltaTime = (timeStamp - data.timeStamp) / 1_000_000f;
    }

    public void RemoveEndedTouches()
    {
        var kept = 0;
        for (var i = 0; i < touches.Count; i++)
        {
            var data = touches[i];
            if (data.touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                // Kept for the next finger, so touching the screen makes no garbage.
                spareTouches.Push(data);
                continue;
            }

            touches[kept++] = data;
        }

        touches.RemoveRange(kept, touches.Count - kept);
    }

    protected override void OnCreate()
    {
        inputModule = GetComponent<EventSystem>();
        if (Kind == PlatformKind.Meta)
        {
            removed = true;
            Destroy();
        }
    }

    protected override void OnEnable()
    {
        if (removed)
        {
            return;
        }

        InitWechatTouchEvents();
        if (inputModule is not null)
        {
            inputModule.InputOverride = this;
        }
    }

    protected override void OnDisable()
    {
        if (removed)
        {
            return;
        }

        UnregisterWechatTouchEvents();
        if (inputModule is not null && inputModule.InputOverride == this)
        {
            inputModule.InputOverride = null;
        }
    }

    // Each touch reports Began for one frame, and Ended or Canceled for one frame before it goes.
    protected override void OnAfterFrame()
    {
        foreach (var data in touches)
        {
            if (data.touch.Phase == TouchPhase.Began)
            {
                data.touch.Phase = TouchPhase.Stationary;
            }
        }

        RemoveEndedTouches();
    }

    private void InitWechatTouchEvents()
    {
        switch (Kind)
        {
            case PlatformKind.Wechat:
                if (hostAnswered)
                {
                    RegisterWechatTouchEvents();
                    break;
                }

                WeChatHost.Current.Initialise(_ =>
                {
                    hostAnswered = true;

                    // A bridge disabled while the host was answering registers on its next enable instead.
                    if (IsActiveAndEnabled)
                    {
                        RegisterWechatTouchEvents();
                    }
                });
                break;
            case PlatformKind.Oppo:
            case PlatformKind.Vivo:
                RegisterWechatTouchEvents();
                break;
        }
    }

    private void RegisterWechatTouchEvents()
    {
        if (FrameInit.Instance is null || IsRegistered)
        {
            return;
        }

        var kind = Kind;
        switch (kind)
        {
            case PlatformKind.Wechat:
                var host = WeChatHost.Current;
                host.OnTouchStart(onStart);
                host.OnTouchMove(onMove);
                host.OnTouchEnd(onEnd);
                host.OnTouchCancel(onCancel);
                registeredKind = kind;
                break;
            case PlatformKind.Oppo:
            case PlatformKind.Vivo:
                var quick = QuickGameHost.Instance;
                quick.TouchStart += onStart;
                quick.TouchEnd += onEnd;
                quick.TouchCancel += onCancel;
                quick.TouchMove += onMove;
                registeredKind = kind;
                break;
        }
    }

    private void UnregisterWechatTouchEvents()
    {
        switch (registeredKind)
        {
            case PlatformKind.Wechat:
                var host = WeChatHost.Current;
                host.OffTouchStart(onStart);
                host.OffTouchMove(onMove);
                host.OffTouchEnd(onEnd);
                host.OffTouchCancel(onCancel);
                break;
            case PlatformKind.Oppo:
            case PlatformKind.Vivo:
                if (QuickGameHost.Existing is { } quick)
                {
                    quick.TouchStart -= onStart;
                    quick.TouchEnd -= onEnd;
                    quick.TouchCancel -= onCancel;
                    quick.TouchMove -= onMove;
                }

                break;
        }

        registeredKind = null;
    }

    private void Finish(HostTouchEvent e, TouchPhase phase, string handler)
    {
        if (Changed(e, handler) is not { } changed)
        {
            return;
        }

        for (var i = 0; i < changed.Count; i++)
        {
            var t = changed[i];
            var data = FindTouchData(t.Identifier);
            if (data is null)
            {
                Log.Error($"{handler}, error identifier:{t.Identifier}");
                return;
            }

            if (data.touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                Log.Warning($"{handler}, error phase:{t.Identifier}, phase:{data.touch.Phase}");
            }

            UpdateTouchData(data, new Vector2(t.ClientX, t.ClientY), e.TimeStamp, phase);
        }
    }

    // An event without its changed touches updates nothing.
    private IReadOnlyList<HostTouch>? Changed(HostTouchEvent? e, string handler)
    {
        if (e?.ChangedTouches is { } changed)
        {
            return changed;
        }

        Warn($"{handler}: the host event has no \"changedTouches\"; it is dropped");
        return null;
    }

    private void Warn(string text)
    {
        if (warnings.Write(LogLevel.Warning, text) == LogLimitVerdict.FirstDrop)
        {
            Log.Warning($"{nameof(WXTouchInputOverride)}: more than {MaxWarnings} touch warnings; later ones are not logged");
        }
    }
}
