using System.Globalization;
using Dogfight.Engine;
using Dogfight.Hosts.Android;

namespace Dogfight.Game;

/// <summary>
/// The 233 advert manager: initialises the platform's Android advert SDK with the game's app key and shows its
/// rewarded video, full-screen video and interstitial by position id. Lives on its own persistent object, made on
/// first use. The SDK's events arrive on its own thread; a reward is taken there and paid on the main thread.
/// </summary>
public sealed class MetaManager : Component
{
    private static readonly PerGame<MetaManager?> Cached = new();
    private static readonly PerGame<Action?> RewardCallBackValue = new();

    /// <summary>The SDK's application key: the game identifier of the configuration store.</summary>
    private static readonly PerGame<string> APPKEYValue = new(string.Empty);

    public static string APPKEY { get => APPKEYValue.Value; set => APPKEYValue.Value = value; }

    private static readonly PerGame<int> RewardIDValue = new();

    public static int RewardID { get => RewardIDValue.Value; set => RewardIDValue.Value = value; }

    private static readonly PerGame<int> ScreenIDValue = new();

    public static int ScreenID { get => ScreenIDValue.Value; set => ScreenIDValue.Value = value; }

    private static readonly PerGame<int> InsIDValue = new();

    public static int InsID { get => InsIDValue.Value; set => InsIDValue.Value = value; }

    /// <summary>Scaled game seconds since the manager was made; outside callers read it.</summary>
    private static readonly PerGame<float> ScreenADTimerValue = new();

    public static float ScreenADTimer { get => ScreenADTimerValue.Value; private set => ScreenADTimerValue.Value = value; }

    /// <summary>True while a reward waits for a rewarded video to start.</summary>
    public static bool RewardWaiting => Volatile.Read(ref RewardCallBackValue.Value) is not null;

    /// <summary>The manager, made with its own persistent object "MetaManager" when there is none.</summary>
    public static MetaManager Instance
    {
        get
        {
            if (!Alive(Cached.Value))
            {
                var holder = new GameObject(nameof(MetaManager));
                holder.KeepAcrossScenes();
                Cached.Value = holder.AddComponent<MetaManager>();
                AutoplayDrivers.Register(MetaManagerAutoplay.Shared);
            }

            return Cached.Value!;
        }
    }

    /// <summary>
    /// Reads the app key and the three position ids and initialises the SDK. A position id that is not a decimal
    /// integer, or an Android side without an application context, leaves the SDK uninitialised with one error.
    /// </summary>
    public void Init()
    {
        APPKEY = COSDataManager.Instance.wxid;
        if (!TryReadPosition("Reward", out var reward))
        {
            return;
        }

        RewardID = reward;
        if (!TryReadPosition("Screen", out var screen))
        {
            return;
        }

        ScreenID = screen;
        if (!TryReadPosition("Inster", out var ins))
        {
            return;
        }

        InsID = ins;
        var listener = new MetaInitListener();
        JavaObject? context;
        try
        {
            context = GetApplicationContext();
        }
        catch (JavaException ex)
        {
            Log.Error($"MetaManager: no application context ({ex.Message}); the 233 advert SDK is not initialised");
            return;
        }

        MetaAdSdk.Current.Init(context, APPKEY, listener);
    }

    /// <summary>The running Android activity, read from the engine's player class; a failed read reaches the caller.</summary>
    public static JavaObject? GetCurrentActivity()
    {
        using var player = JavaBridge.Current.Open(JavaBridge.PlayerClass);
        return player.GetStatic(JavaBridge.CurrentActivityField);
    }

    public static JavaObject? GetApplicationContext() =>
        (GetCurrentActivity() ?? throw new JavaException($"{JavaBridge.PlayerClass}.{JavaBridge.CurrentActivityField} is null"))
            .Call(JavaBridge.ApplicationContextMethod);

    /// <summary>
    /// Shows the rewarded video; <paramref name="callback"/> is paid once, on the main thread, as soon as a rewarded
    /// video starts, so a video closed early still pays. It replaces any reward still waiting.
    /// </summary>
    public static void ShowReward(Action callback)
    {
        var listener = new MetaVideoListener();
        Volatile.Write(ref RewardCallBackValue.Value, callback);
        var world = World.Current;

        // Runs on the SDK's thread: only the take is done here; game state and Lua belong to the main thread.
        listener.Shown += () =>
        {
            var reward = Interlocked.Exchange(ref RewardCallBackValue.Value, null);
            if (reward is not null)
            {
                world.Post(() => Pay(reward));
            }
        };
        MetaAdSdk.Current.ShowVideoAd(RewardID, listener);
    }

    public static void ShowScreenVideo() => MetaAdSdk.Current.ShowVideoAd(ScreenID, new MetaVideoListener());

    public static void ShowInsVideo() => MetaAdSdk.Current.ShowInterstitialAd(InsID, new MetaAdListener());

    public static bool IsEditor() => false;

    protected override void OnFrame() => ScreenADTimer += GameObject.World.Time.DeltaTime;

    private static void Pay(Action reward)
    {
        try
        {
            reward();
        }
        catch (Exception ex)
        {
            Log.Error($"MetaManager: reward callback failed: {ex.Message}");
        }
    }

    private static bool TryReadPosition(string key, out int id)
    {
        var text = COSDataManager.Instance.GetADIDData(key)?.ToString();
        if (text is not null && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out id))
        {
            return true;
        }

        id = 0;
        Log.Error(text is null
            ? $"MetaManager: advert document has no \"{key}\"; the 233 advert SDK is not initialised"
            : $"MetaManager: advert document \"{key}\" is \"{text}\", not a decimal integer; the 233 advert SDK is not initialised");
        return false;
    }
}
