using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>
/// The start-up behaviour on "Main": holds the platform kind and the bucket address, and runs the start-up chain,
/// each stage started by the completion of the one before.
/// </summary>
public sealed class FrameInit : Component
{
    public const float DefaultMusicVolume = 0.6f;
    public const float DefaultEffectVolume = 0.8f;
    public const float DefaultEffectInterval = 0.05f;

    /// <summary>Longest effect interval taken from the tuning: a longer one would swallow most of a round's effects.</summary>
    public const float LongestEffectInterval = 1f;

    private static readonly PerGame<FrameInit?> Cached = new();
    private static readonly PerGame<string?> ServerPathValue = new();

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    /// <summary>False when the game starts; true from the moment the application begins to quit.</summary>
    private static readonly PerGame<bool> IsQuitValue = new();

    public static bool isQuit { get => IsQuitValue.Value; private set => IsQuitValue.Value = value; }
#pragma warning restore IDE1006

    /// <summary>The cached start-up behaviour; looked up on "Main" again while the cache is gone, until quitting.</summary>
    public static FrameInit Instance
    {
        get
        {
            if (isQuit)
            {
                return Cached.Value ?? throw new InvalidOperationException("No FrameInit was cached before quitting.");
            }

            return FindRequired(ref Cached.Value, "Main");
        }
    }

    /// <summary>Base address of the bucket, fixed from the settings when first read.</summary>
    public static string ServerPath => ServerPathValue.Value ??= GameSettings.Current.ServerPath;

    /// <summary>The platform kind of this build, compared exactly.</summary>
    public string PlatformType { get; set; } = PlatformKind.Wechat;

    /// <summary>Reports loading progress to the host; only the quick-game hosts show it.</summary>
    public void SetLoadingProgrees(int progress)
    {
        switch (Instance.PlatformType)
        {
            case PlatformKind.Oppo:
            case PlatformKind.Vivo:
                OVManager.SetLoadingProgress(progress);
                break;
        }
    }

    /// <summary>Starts the chain: the Lua code first.</summary>
    public void LoadAddresBundle() => FrameLuaManager.Instance.Load(LoadLuaFinish);

    public void LoadLuaFinish()
    {
        Log.Info("FrameInit : Finished");
        SetLoadingProgrees(50);
        BindTimerService();
        COSDataManager.Instance.Load(LoadCosFinish);
    }

    public void LoadCosFinish()
    {
        SetLoadingProgrees(100);
        StartSound();
        var kind = Instance.PlatformType;
        switch (kind)
        {
            case PlatformKind.Wechat:
                InitWeChat();
                break;
            case PlatformKind.Oppo:
            case PlatformKind.Vivo:
                OVManager.Init();
                GameSceneManager.Instance.LoadScene(SceneKey.Start);
                break;
            case PlatformKind.Meta:
                MetaManager.Instance.Init();
                GameSceneManager.Instance.LoadScene(SceneKey.Start);
                break;
            default:
                HostServices.ReportNone(kind);
                GameSceneManager.Instance.LoadScene(SceneKey.Start);
                break;
        }
    }

    public void LoadWXFinish() => GameSceneManager.Instance.LoadScene(SceneKey.Start);

    // A WeChat build without its bridge object still reaches the first screen, only without adverts.
    private void InitWeChat()
    {
        var bridge = WXManager.Instance;
        if (bridge is null)
        {
            Log.Error("FrameInit: no \"WXManager\" object; WeChat adverts are off");
            LoadWXFinish();
            return;
        }

        bridge.InitWX(LoadWXFinish);
    }

    /// <summary>
    /// Reads a sound value of the tuning document as a float in [<paramref name="min"/>, <paramref name="max"/>]. A
    /// missing, unparsable or out-of-range value must not stop the game at its loading screen, so it falls back to the
    /// shipped default with a warning.
    /// </summary>
    public static float ReadSoundValue(string key, float fallback, float min, float max)
    {
        string? text;
        string? why = null;
        try
        {
            text = COSDataManager.Instance.GetTrapDataSe("SoundSetting", key)?.ToString();
        }
        catch (KeyNotFoundException ex)
        {
            // The section lacks the key, is JSON null or is not an object.
            text = null;
            why = ex.Message;
        }

        var c = System.Globalization.CultureInfo.InvariantCulture;
        var parsed = float.TryParse(text, System.Globalization.NumberStyles.Float, c, out var value) && float.IsFinite(value);
        if (parsed && value >= min && value <= max)
        {
            return value;
        }

        var state = why is not null ? $"missing ({why})"
            : text is null ? "missing"
            : parsed ? $"{value.ToString(c)}, not between {min.ToString(c)} and {max.ToString(c)}"
            : $"not a number (\"{text}\")";
        Log.Warning($"SoundSetting \"{key}\" is {state}; using {fallback.ToString(c)}");
        return fallback;
    }

    // A timer script that failed to download or to run leaves the game without script timers, not stuck.
    private static void BindTimerService()
    {
        if (!LuaBehaviourHttp.TryInit(static () => LuaTimerTicker.Instance, out var failure))
        {
            Log.Error($"LuaTimerTicker: not bound: {failure}");
        }
    }

    private static void StartSound()
    {
        var bgvalue = ReadSoundValue("BGMVolume", DefaultMusicVolume, 0f, 1f);
        var efvalue = ReadSoundValue("EFVolume", DefaultEffectVolume, 0f, 1f);
        var efxTime = ReadSoundValue("EFXTime", DefaultEffectInterval, 0f, LongestEffectInterval);
        Sound.Instance?.Init(bgvalue, efvalue, efxTime);
        Sound.Instance?.PlayBg("BGM");
    }

    protected override void OnCreate() => GameObject.KeepAcrossScenes();

    protected override void OnStart()
    {
        var kind = Instance.PlatformType;
        if (kind is PlatformKind.Oppo or PlatformKind.Vivo)
        {
            OVManager.PushLoadingUI(COSDataManager.Instance.wxid);
        }

        SetLoadingProgrees(0);
        LoadAddresBundle();
    }

    protected override void OnFrame() => StartupProgress.Check();

    protected override void OnQuit() => isQuit = true;
}
