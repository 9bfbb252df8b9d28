using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Hosts.Touch;

namespace Dogfight.Hosts.QuickGame;

/// <summary>
/// Our stand-in for the OPPO/VIVO quick-game host, reached through one manager object named after the class,
/// made on first use and kept across scenes. Requests are calls on it; the host's answers come back on a later
/// frame, on the main thread, as messages carrying JSON text that <see cref="Receive"/> dispatches by name. Failures
/// take a second or so, as a real host's round trip does. The object is also the canvas the host draws its overlays
/// on (adverts, the loading bar, the advert-loading notice, the shortcut prompt), above every scene.
/// </summary>
public sealed partial class QuickGameHost : Component
{
    public const string ObjectName = nameof(QuickGameHost);

    internal const string LogName = "Quick-game host";
    public const int OverlaySortOrder = 1100;

    /// <summary>Error code of an advert whose unit the host does not know.</summary>
    public const int ErrorUnknownUnit = 1002;

    /// <summary>The host's own state (the shortcut), apart from the game's storage.</summary>
    public const string StateFileName = "quickgame-host.json";

    /// <summary>Text of the notice shown when an advert is not ready.</summary>
    public const string AdLoadingNoticeText = "广告正在加载，请稍后再试";

    /// <summary>Text of the notice shown for a service this platform version does not have.</summary>
    public const string UnsupportedNoticeText = "当前平台版本过低，暂不支持该功能";

    /// <summary>Bad messages logged one by one; beyond this one line says so and the rest are dropped without a word.</summary>
    public const int MaxBadMessageWarnings = 10;

    private const string ShortcutKey = "shortcutInstalled";
    private const float NoticeSeconds = 2f;
    private const string VibrationShort = "Quick-game vibration: short";
    private const float ProgressLingerSeconds = 0.6f;

    private static readonly PerGame<QuickGameHost?> Cached = new();

    private readonly QuickGameHostSetup setup = Setup;
    private readonly Dictionary<int, QuickGameAd> adverts = [];
    private readonly List<Pending> answers = [];
    private readonly List<Pending> due = [];
    private readonly Dictionary<int, (int AdId, Action<QuickGameAdError> Fail)> failCalls = [];
    private readonly Dictionary<int, Action> successCalls = [];
    private readonly Dictionary<int, Action<QuickGameShortcutAnswer>> shortcutCalls = [];
    private readonly HashSet<string> failingUnits = new(StringComparer.Ordinal);
    private readonly QuickGamePlatformVersion version = new();
    private readonly LogLimiter vibrations = HostLogs.Vibrations(VibrationShort);
    private readonly LogLimiter badMessages = new(LogLimit.Budget(LogName, MaxBadMessageWarnings));
    private readonly HostTouchReader touchReader = new();
    private readonly HostTouchWriter touchWriter = new();
    private QuickGameStorage? storage;
    private Preferences? state;
    private GameObject? progressBar;
    private Image? progressFill;
    private Text? progressText;
    private float progressLeft = -1;
    private GameObject? notice;
    private string? noticeText;
    private float noticeLeft;
    private GameObject? shortcutDialog;
    private int nextAdId = 1;
    private int nextCallId = 1;
    private Action? stage;
    private Action<string, string>? receive;

    /// <summary>How the next host made behaves; the game sets it before start-up, tests as they need.</summary>
    private static readonly PerGame<QuickGameHostSetup> SetupValue = new(static () => new());

    public static QuickGameHostSetup Setup { get => SetupValue.Value; set => SetupValue.Value = value; }

    /// <summary>The host manager, made (with its object) on first use.</summary>
    public static QuickGameHost Instance
    {
        get
        {
            if (FindCached(ref Cached.Value, ObjectName) is { } found)
            {
                return found;
            }

            var holder = UiFactory.Canvas(ObjectName, OverlaySortOrder);
            holder.KeepAcrossScenes();
            Cached.Value = holder.AddComponent<QuickGameHost>();
            return Cached.Value;
        }
    }

    /// <summary>The host manager when one has been made; never makes one.</summary>
    public static QuickGameHost? Existing => FindCached(ref Cached.Value, ObjectName);

    /// <summary>Touch handler slots: each touch message, once parsed, goes to every handler of its slot.</summary>
    public event Action<HostTouchEvent>? TouchStart;

    public event Action<HostTouchEvent>? TouchEnd;

    public event Action<HostTouchEvent>? TouchCancel;

    public event Action<HostTouchEvent>? TouchMove;

    public bool Initialised { get; private set; }

    /// <summary>The host's platform version, -1 until it has reported it.</summary>
    public int PlatformVersion => version.Version;

    /// <summary>The last loading progress the game reported, -1 before the first.</summary>
    public int LoadingProgress { get; private set; } = -1;

    public bool ShortcutInstalled => State.GetInt(ShortcutKey, 0) == 1;

    public bool ShortcutPromptShown => shortcutDialog is not null && shortcutDialog.IsAlive;

    public bool AdLoadingNoticeShown => NoticeText == AdLoadingNoticeText;

    /// <summary>The text of the host's notice on screen, or null while none shows.</summary>
    public string? NoticeText => notice is not null && notice.IsAlive ? noticeText : null;

    public float RewardedVideoSeconds => setup.RewardedVideoSeconds;

    /// <summary>The storage's file, or null while it lives in memory only.</summary>
    public string? StorageFilePath => Storage.FilePath;

    /// <summary>Adverts made and not destroyed, by id.</summary>
    public IReadOnlyCollection<QuickGameAd> Adverts => adverts.Values;

    /// <summary>True while a rewarded video, the box portal or the shortcut prompt covers the screen.</summary>
    public bool BlockingOverlayShown
    {
        get
        {
            foreach (var ad in adverts.Values)
            {
                if (ad.IsShown && ad.Kind is QuickGameAdKind.RewardedVideo or QuickGameAdKind.BoxPortal)
                {
                    return true;
                }
            }

            return ShortcutPromptShown;
        }
    }

    internal Transform OverlayRoot => Transform;

    private QuickGameStorage Storage => storage ??= setup.DataDirectory is null ? QuickGameStorage.InMemory() : QuickGameStorage.OpenIn(setup.DataDirectory);

    private Preferences State => state ??= setup.DataDirectory is null ? Preferences.InMemory() : Preferences.Open(Path.Combine(setup.DataDirectory, StateFileName));

    /// <summary>A unit id the stand-in knows: six to twelve decimal digits, as the platforms hand them out.</summary>
    public static bool IsKnownUnit(string? unitId) =>
        unitId is { Length: >= 6 and <= 12 } && unitId.All(char.IsAsciiDigit);

    public void Initialise()
    {
        if (!Initialised)
        {
            Initialised = true;
            Log.Info("Quick-game host: initialised");
        }
    }

    public QuickGameAd CreateRewardedVideoAd(QuickGameAdParam param) => Create(QuickGameAdKind.RewardedVideo, param);

    public QuickGameAd CreateBoxPortalAd(QuickGameAdParam param) => Create(QuickGameAdKind.BoxPortal, param);

    public QuickGameAd CreateCustomAd(QuickGameAdParam param) => Create(QuickGameAdKind.Custom, param);

    public QuickGameAd CreateBannerAd(QuickGameAdParam param) => Create(QuickGameAdKind.Banner, param);

    public void HasShortcutInstalled(Action<QuickGameShortcutAnswer> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        var call = nextCallId++;
        shortcutCalls[call] = answer;
        Answer("OnShortcutAnswer", $"{{\"callId\":{call},\"data\":{(ShortcutInstalled ? "true" : "false")}}}");
    }

    /// <summary>Offers to add the game to the home screen with the host's dialog showing <paramref name="prompt"/>; one dialog at a time.</summary>
    public void InstallShortcut(string prompt)
    {
        if (ShortcutPromptShown)
        {
            return;
        }

        shortcutDialog = BuildShortcutDialog(QuickGameOverlay.Shorten(prompt ?? string.Empty));
        Log.Info("Quick-game host: shortcut prompt shown");
    }

    /// <summary>The host's loading bar, over the game's launch screen; it goes a moment after 100.</summary>
    public void SetLoadingProgress(int progress)
    {
        LoadingProgress = progress;
        Log.Info($"Quick-game host: loading progress {progress.ToString(CultureInfo.InvariantCulture)}");
        if (progressBar is null || !progressBar.IsAlive)
        {
            BuildProgressBar();
        }

        var shown = Math.Clamp(progress, 0, 100);
        progressFill!.FillAmount = shown / 100f;
        progressText!.Content = $"正在加载 {shown.ToString(CultureInfo.InvariantCulture)}%";
        progressLeft = shown >= 100 ? ProgressLingerSeconds : -1;
    }

    /// <summary>Tells the player an advert is not ready yet: a short notice low on the screen.</summary>
    public void ShowAdLoadingNotice()
    {
        ShowNotice(AdLoadingNoticeText);
        Log.Info("Quick-game host: advert-loading notice shown");
    }

    /// <summary>The host's short notice low on the screen, over everything, for two seconds; a newer one replaces it.</summary>
    public void ShowNotice(string text)
    {
        notice?.Destroy();
        notice = UiFactory.Panel(Transform, "Notice", new Color(20, 22, 30, 245), 24, catchesPointers: false)
            .Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 180), new Vector2(560, 70), new Vector2(0.5f, 0)).GameObject;
        UiFactory.Label(notice.Transform, "Label", text, 28, Color.White).Rect.Stretch();
        noticeText = text;
        noticeLeft = NoticeSeconds;
    }

    /// <summary>A short screen shake and a log line (a burst of them, as one per shot, is coalesced).</summary>
    public void VibrateShort()
    {
        vibrations.Write(LogLevel.Info, VibrationShort);
        ScreenShake.For(GameObject.World).Shake(0.15f, 7f);
    }

    /// <summary>Closes the game: the run ends normally.</summary>
    public void Exit()
    {
        Log.Info("Quick-game host: exit requested; the game closes");
        GameObject.World.Quit();
    }

    /// <summary>Synchronous storage read: the stored integer, or <paramref name="defaultValue"/> when the key was never stored.</summary>
    public int GetStorageInt(string key, int defaultValue) => Storage.GetInt(key, defaultValue);

    /// <summary>The keys in the host's storage.</summary>
    public ICollection<string> StorageKeys => Storage.Keys;

    /// <summary>Synchronous storage write; the next read sees it.</summary>
    public void SetStorageInt(string key, int value) => Storage.SetInt(key, value);

    public void GetTouchStart(string json) => Touch(TouchStart, json, nameof(GetTouchStart));

    public void GetTouchMove(string json) => Touch(TouchMove, json, nameof(GetTouchMove));

    public void GetTouchEnd(string json) => Touch(TouchEnd, json, nameof(GetTouchEnd));

    public void GetTouchCancel(string json) => Touch(TouchCancel, json, nameof(GetTouchCancel));

    /// <summary>Sends the game a message on a later frame, after <paramref name="delaySeconds"/> of real time at least.</summary>
    internal void Answer(string method, string json, float delaySeconds = 0)
    {
        var world = GameObject.World;
        answers.Add(new Pending(world.Time.FrameCount, world.Time.UnscaledTime + delaySeconds, method, json));
    }

    internal void AnswerError(QuickGameAd ad, Action<QuickGameAdError>? fail, string message)
    {
        var call = 0;
        if (fail is not null)
        {
            call = nextCallId++;
            failCalls[call] = (ad.Id, fail);
        }

        // A banner re-made on every failure would say so every second: the first time per unit is enough.
        if (failingUnits.Add(ad.Kind + "|" + ad.Param.AdUnitId))
        {
            Log.Info($"Quick-game host: {ad} cannot be shown: {message}");
        }

        Answer("OnAdError", $"{{\"adId\":{ad.Id},\"callId\":{call},\"errCode\":{ErrorUnknownUnit},\"errMsg\":{JsonSerializer.Serialize(message)}}}", setup.FailureDelaySeconds);
    }

    internal void AnswerCall(QuickGameAd ad, Action success)
    {
        var call = nextCallId++;
        successCalls[call] = success;
        Answer("OnAdShow", $"{{\"adId\":{ad.Id},\"callId\":{call}}}");
    }

    internal void Forget(QuickGameAd ad)
    {
        adverts.Remove(ad.Id);
        List<int>? gone = null;
        foreach (var (call, entry) in failCalls)
        {
            if (entry.AdId == ad.Id)
            {
                (gone ??= []).Add(call);
            }
        }

        if (gone is not null)
        {
            foreach (var call in gone)
            {
                failCalls.Remove(call);
            }
        }
    }

    protected override void OnCreate()
    {
        // The vibrations' stand-in is made with the host, so the first vibration in play makes no garbage.
        ScreenShake.For(GameObject.World);
        if (setup.PlatformVersion != QuickGamePlatformVersion.NotReported)
        {
            // The runtime reports its version once it is up, on a later frame.
            Answer("OnPlatformVersion", $"{{\"version\":\"{setup.PlatformVersion.ToString(CultureInfo.InvariantCulture)}\"}}");
        }
    }

    protected override void OnEnable()
    {
        stage ??= DeliverDue;
        GameObject.World.AddInputStage(stage);
    }

    protected override void OnDisable()
    {
        if (stage is not null)
        {
            GameObject.World.RemoveInputStage(stage);
        }
    }

    protected override void OnFrame()
    {
        // Real time whatever the game's time scale; the adverts stand still while the player has paused the game.
        var time = GameObject.World.Time;
        var seconds = time.UnscaledDeltaTime;
        foreach (var ad in adverts.Values)
        {
            if (ad.IsShown)
            {
                ad.Tick(time.Paused ? 0f : seconds, time.Paused);
            }
        }

        if (notice is not null && (noticeLeft -= seconds) <= 0)
        {
            notice.Destroy();
            notice = null;
        }

        if (progressLeft >= 0 && (progressLeft -= seconds) < 0)
        {
            progressBar?.Destroy();
            progressBar = null;
        }
    }

    private QuickGameAd Create(QuickGameAdKind kind, QuickGameAdParam param)
    {
        ArgumentNullException.ThrowIfNull(param);
        var ad = new QuickGameAd(this, nextAdId++, kind, param);
        adverts[ad.Id] = ad;
        return ad;
    }

    private void DeliverDue()
    {
        if (answers.Count == 0)
        {
            return;
        }

        var world = GameObject.World;
        due.Clear();
        for (var i = 0; i < answers.Count; i++)
        {
            var a = answers[i];
            if (a.Frame < world.Time.FrameCount && a.Due <= world.Time.UnscaledTime)
            {
                due.Add(a);
                answers.RemoveAt(i--);
            }
        }

        receive ??= Receive;
        foreach (var a in due)
        {
            HostListeners.Raise(world, new ListenerSite(LogName, a.Method, "message"), receive, a.Method, a.Json);
        }

        due.Clear();
    }

    private readonly record struct Pending(int Frame, double Due, string Method, string Json);
}
