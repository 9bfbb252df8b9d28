using Dogfight.Engine;
using Dogfight.Hosts.WeChat;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>
/// The bridge to the WeChat mini-game host: initialises it during start-up, binds itself and the seven advert
/// units to their scripts, passes the host's shown and hidden events to its script, and offers vibration, the
/// touch permission and rewarded videos. Its vibration entries serve the OPPO and VIVO kinds too.
/// </summary>
public sealed class WXManager : LuaBehaviourHttp
{
    private static readonly PerGame<WXManager?> Cached = new();

    /// <summary>Opens the host's performance overlay after initialisation.</summary>
    public bool ShowDEBUG { get; set; }

    public WXADBanner? WXADBanner { get; set; }

    public WXADCus? WXCusAll { get; set; }

    public WXADCus? WXCusSingle { get; set; }

    public WXADCus? WXCusDuiLian { get; set; }

    public WXADCus? WXCusGame { get; set; }

    public WXADRewar? WXADReward { get; set; }

    public WXADIns? WXADIns { get; set; }

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    /// <summary>The start-up continuation given to <see cref="InitWX"/>.</summary>
    public Action? actionFinish { get; private set; }
#pragma warning restore IDE1006

    public ScriptFunction? OnShowLua { get; private set; }

    public ScriptFunction? OnHideLua { get; private set; }

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    /// <summary>True once a shown event has reached the script and no hidden event has followed.</summary>
    public bool isOnHideShow { get; private set; }

    /// <summary>The callback waiting for the outcome of a rewarded video.</summary>
    public Action? rewardCallBack { get; private set; }
#pragma warning restore IDE1006

    public ScriptFunction? CanTouchLua { get; private set; }

    /// <summary>The cached bridge, or the one on "WXManager"; null when the scene has none.</summary>
    public static WXManager? Instance => FindCached(ref Cached.Value, "WXManager");

    /// <summary>Short vibration on every platform kind; nothing where the kind has none.</summary>
    public static void VirbShort()
    {
        switch (FrameInit.Instance.PlatformType)
        {
            case PlatformKind.Wechat:
                if (Instance is not null)
                {
                    WeChatHost.Current.VibrateShort(WeChatVibrateOption.Default);
                }

                break;
            case PlatformKind.Oppo:
            case PlatformKind.Vivo:
                OVManager.VibShort();
                break;
        }
    }

    /// <summary>Long vibration; the quick-game hosts have only the short one.</summary>
    public static void VirbLong()
    {
        switch (FrameInit.Instance.PlatformType)
        {
            case PlatformKind.Wechat:
                if (Instance is not null)
                {
                    WeChatHost.Current.VibrateLong(WeChatVibrateOption.Default);
                }

                break;
            case PlatformKind.Oppo:
            case PlatformKind.Vivo:
                OVManager.VibShort();
                break;
        }
    }

    /// <summary>
    /// Shows a rewarded video; <paramref name="callback"/> runs when the reward is earned. Without the bridge the
    /// reward is granted at once. A newer request replaces a callback still waiting.
    /// </summary>
    public static void ShowReward(Action callback)
    {
        var bridge = Instance;
        if (bridge is null)
        {
            callback();
            return;
        }

        bridge.rewardCallBack = callback;
        (bridge.WXADReward ?? throw new InvalidOperationException("WXManager: no rewarded unit is set")).showvidesAd();
    }

    /// <summary>Starts the host's initialisation; <paramref name="actionFinish"/> runs once it and every binding are done.</summary>
    public void InitWX(Action actionFinish)
    {
        GameObject.KeepAcrossScenes();
        this.actionFinish = actionFinish;
        WeChatHost.Current.Initialise(InitFinished);
    }

    /// <summary>The host's initialisation answer: bind the bridge and its units, listen for shown/hidden, go on.</summary>
    public void InitFinished(int value)
    {
        var host = WeChatHost.Current;
        if (ShowDEBUG)
        {
            host.OpenPerformanceOverlay();
        }

        Log.Info($"WXManager: InitFinished {value}");

        // One broken advert script must not keep the player from the game: each binding fails on its own.
        Bind(this, "WXManager");
        Bind(WXADBanner, nameof(WXADBanner));
        Bind(WXCusAll, nameof(WXCusAll));
        Bind(WXCusSingle, nameof(WXCusSingle));
        Bind(WXCusDuiLian, nameof(WXCusDuiLian));
        Bind(WXCusGame, nameof(WXCusGame));
        Bind(WXADReward, nameof(WXADReward));
        Bind(WXADIns, nameof(WXADIns));

        host.AddShownListener(OnShow);
        host.AddHiddenListener(OnHide);
        actionFinish?.Invoke();
    }

    /// <summary>The host's shown event: reaches the script once per stay in the foreground.</summary>
    public void OnShow(WeChatLifecycleInfo result)
    {
        if (isOnHideShow)
        {
            return;
        }

        isOnHideShow = true;
        Required(OnShowLua, "OnShow").Call(string.Empty);
    }

    /// <summary>The host's hidden event: every one reaches the script.</summary>
    public void OnHide(WeChatLifecycleInfo result)
    {
        isOnHideShow = false;
        Required(OnHideLua, "OnHide").Call(string.Empty);
    }

    /// <summary>Whether touching is allowed now, as the script says.</summary>
    public bool CanTouch() => Required(CanTouchLua, "CanTouch").Call(string.Empty);

    /// <summary>The rewarded video was watched: the waiting reward, if any, runs once.</summary>
    public void OnRewardFinished()
    {
        Log.Error("OnRewardFinished");
        var callback = rewardCallBack;
        rewardCallBack = null;
        callback?.Invoke();
    }

    /// <summary>The rewarded video was closed early: the waiting reward is dropped.</summary>
    public void OnCloseVideo()
    {
        Log.Error("OnCloseVideo");
        rewardCallBack = null;
    }

    protected override void BindFunc()
    {
        var env = scenvs[EnvName];
        OnShowLua?.Dispose();
        OnHideLua?.Dispose();
        CanTouchLua?.Dispose();
        OnShowLua = env.GetFunction("OnShow");
        OnHideLua = env.GetFunction("OnHide");
        CanTouchLua = env.GetFunction("CanTouch");
    }

    private static void Bind(LuaBehaviourHttp? unit, string field)
    {
        if (unit is null)
        {
            Log.Error($"WXManager: {field} is not set; that advert stays off");
            return;
        }

        if (!TryInit(() => unit, out var failure))
        {
            Log.Error($"WXManager: binding {field} ({unit.LuaName}) failed: {failure}");
        }
    }

    private ScriptFunction Required(ScriptFunction? function, string name) =>
        function ?? throw new InvalidOperationException($"WXManager: the script \"{LuaName}\" has no \"{name}\" (or the bridge is not bound)");
}
