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
public sealed class QuickGameHost : Component
{
    public const string ObjectName = nameof(QuickGameHost);
    public const int OverlaySortOrder = 1100;

    /// <summary>Error code of an advert whose unit the host does not know.</summary>
    public const int ErrorUnknownUnit = 1002;

    /// <summary>The host's own state (the shortcut), apart from the game's storage.</summary>
    public const string StateFileName = "quickgame-host.json";

    /// <summary>Text of the notice shown when an advert is not ready.</summary>
    public const string AdLoadingNoticeText = "广告正在加载，请稍后再试";

    /// <summary>Bad messages logged one by one; beyond this they are dropped without a word.</summary>
    public const int MaxBadMessageWarnings = 10;

    private const string ShortcutKey = "shortcutInstalled";
    private const float NoticeSeconds = 2f;
    private const float ProgressLingerSeconds = 0.6f;

    private static QuickGameHost? instance;

    private readonly QuickGameHostSetup setup = Setup;
    private readonly Dictionary<int, QuickGameAd> adverts = [];
    private readonly List<Pending> answers = [];
    private readonly List<Pending> due = [];
    private readonly Dictionary<int, (int AdId, Action<QuickGameAdError> Fail)> failCalls = [];
    private readonly Dictionary<int, Action> successCalls = [];
    private readonly Dictionary<int, Action<QuickGameShortcutAnswer>> shortcutCalls = [];
    private readonly HashSet<string> failingUnits = new(StringComparer.Ordinal);
    private readonly QuickGamePlatformVersion version = new();
    private readonly RepeatedLogLine vibrationLine = new("Quick-game vibration: short");
    private QuickGameStorage? storage;
    private Preferences? state;
    private GameObject? progressBar;
    private Image? progressFill;
    private Text? progressText;
    private float progressLeft = -1;
    private GameObject? notice;
    private float noticeLeft;
    private GameObject? shortcutDialog;
    private int nextAdId = 1;
    private int nextCallId = 1;
    private int badMessages;
    private Action? stage;

    /// <summary>How the next host made behaves; the game sets it before start-up, tests as they need.</summary>
    public static QuickGameHostSetup Setup { get; set; } = new();

    /// <summary>The host manager, made (with its object) on first use.</summary>
    public static QuickGameHost Instance
    {
        get
        {
            if (FindCached(ref instance, ObjectName) is { } found)
            {
                return found;
            }

            var holder = UiFactory.Canvas(ObjectName, OverlaySortOrder);
            holder.KeepAcrossScenes();
            instance = holder.AddComponent<QuickGameHost>();
            return instance;
        }
    }

    /// <summary>The host manager when one has been made; never makes one.</summary>
    public static QuickGameHost? Existing => FindCached(ref instance, ObjectName);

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

    public bool AdLoadingNoticeShown => notice is not null && notice.IsAlive;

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

    /// <summary>Forgets the cached manager and puts the default set-up back (tests, a new run).</summary>
    public static void Reset(QuickGameHostSetup? setup = null)
    {
        instance = null;
        Setup = setup ?? new QuickGameHostSetup();
    }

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
        notice?.Destroy();
        notice = QuickGameOverlay.Panel(Transform, "AdLoadingNotice", new Color(20, 22, 30, 220), 24, catchesPointers: false);
        QuickGameOverlay.Rect(notice).Place(new Vector2(0.5f, 0), new Vector2(0, 180), new Vector2(520, 70), new Vector2(0.5f, 0));
        QuickGameOverlay.Rect(QuickGameOverlay.Label(notice.Transform, "Label", AdLoadingNoticeText, 28, Color.White)).Stretch();
        noticeLeft = NoticeSeconds;
        Log.Info("Quick-game host: advert-loading notice shown");
    }

    /// <summary>A short screen shake and a log line (a burst of them, as one per shot, is coalesced).</summary>
    public void VibrateShort()
    {
        vibrationLine.Write();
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

    /// <summary>Synchronous storage write; the next read sees it.</summary>
    public void SetStorageInt(string key, int value) => Storage.SetInt(key, value);

    public void GetTouchStart(string json) => Touch(TouchStart, json, nameof(GetTouchStart));

    public void GetTouchMove(string json) => Touch(TouchMove, json, nameof(GetTouchMove));

    public void GetTouchEnd(string json) => Touch(TouchEnd, json, nameof(GetTouchEnd));

    public void GetTouchCancel(string json) => Touch(TouchCancel, json, nameof(GetTouchCancel));

    /// <summary>The host's message <paramref name="method"/> with its JSON text, dispatched by name; a bad one is dropped with a warning.</summary>
    public void Receive(string method, string json)
    {
        switch (method)
        {
            case nameof(GetTouchStart):
                GetTouchStart(json);
                break;
            case nameof(GetTouchMove):
                GetTouchMove(json);
                break;
            case nameof(GetTouchEnd):
                GetTouchEnd(json);
                break;
            case nameof(GetTouchCancel):
                GetTouchCancel(json);
                break;
            case "OnPlatformVersion":
                version.Receive(json);
                break;
            case "OnAdError":
                OnAdError(json);
                break;
            case "OnAdShow":
                OnAdShow(json);
                break;
            case "OnAdClose":
                OnAdClose(json);
                break;
            case "OnRewardedVideoClose":
                OnRewardedVideoClose(json);
                break;
            case "OnShortcutAnswer":
                OnShortcutAnswer(json);
                break;
            default:
                Warn($"Quick-game host: unknown message \"{QuickGameOverlay.Shorten(method)}\" dropped");
                break;
        }
    }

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
        var seconds = GameObject.World.Time.UnscaledDeltaTime;
        foreach (var ad in adverts.Values)
        {
            if (ad.IsShown)
            {
                ad.Tick(seconds);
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

    private static bool TryInt(JsonElement root, string name, out int value)
    {
        value = 0;
        return root.TryGetProperty(name, out var member) && member.ValueKind == JsonValueKind.Number && member.TryGetInt32(out value);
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

        foreach (var a in due)
        {
            try
            {
                Receive(a.Method, a.Json);
            }
            catch (Exception ex)
            {
                Log.Error($"Quick-game host: handling {a.Method} failed: {ex.GetType().Name}: {ex.Message}");
            }
        }

        due.Clear();
    }

    private void Touch(Action<HostTouchEvent>? slot, string json, string message)
    {
        if (!HostTouchJson.TryParse(json, out var touchEvent, out var problem))
        {
            Warn($"Quick-game host: {message} dropped: {problem}");
            return;
        }

        if (slot is null)
        {
            return;
        }

        foreach (var handler in slot.GetInvocationList())
        {
            try
            {
                ((Action<HostTouchEvent>)handler)(touchEvent!);
            }
            catch (Exception ex)
            {
                Log.Error($"Quick-game host: {message} handler failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    private void Warn(string text)
    {
        if (++badMessages <= MaxBadMessageWarnings)
        {
            Log.Warning(badMessages == MaxBadMessageWarnings ? text + " (later bad messages are dropped without a warning)" : text);
        }
    }

    // Parses an answer's JSON; a malformed one is warned about and dropped.
    private bool TryAnswer(string json, string message, out JsonDocument? document)
    {
        document = null;
        try
        {
            if (json is { Length: <= 4096 })
            {
                document = JsonDocument.Parse(json);
                if (document.RootElement.ValueKind == JsonValueKind.Object)
                {
                    return true;
                }

                document.Dispose();
                document = null;
            }
        }
        catch (JsonException)
        {
        }

        Warn($"Quick-game host: {message} not understood, dropped: {QuickGameOverlay.Shorten(json)}");
        return false;
    }

    private QuickGameAd? Named(JsonElement root, string message)
    {
        if (!TryInt(root, "adId", out var id))
        {
            Warn($"Quick-game host: {message} without an advert id dropped");
            return null;
        }

        // Answers for an advert that was destroyed, or never made, are dropped.
        return adverts.GetValueOrDefault(id);
    }

    private void OnAdError(string json)
    {
        if (!TryAnswer(json, "OnAdError", out var document))
        {
            return;
        }

        using (document)
        {
            var root = document!.RootElement;
            TryInt(root, "callId", out var call);
            var ad = Named(root, "OnAdError");
            if (!failCalls.Remove(call, out var entry) || ad is null || entry.AdId != ad.Id)
            {
                return;
            }

            TryInt(root, "errCode", out var code);
            var text = root.TryGetProperty("errMsg", out var m) && m.ValueKind == JsonValueKind.String ? m.GetString() ?? string.Empty : string.Empty;
            entry.Fail(new QuickGameAdError(code, text));
        }
    }

    private void OnAdShow(string json)
    {
        if (!TryAnswer(json, "OnAdShow", out var document))
        {
            return;
        }

        using (document)
        {
            var root = document!.RootElement;
            TryInt(root, "callId", out var call);
            if (successCalls.Remove(call, out var success) && Named(root, "OnAdShow") is not null)
            {
                success();
            }
        }
    }

    private void OnAdClose(string json)
    {
        if (!TryAnswer(json, "OnAdClose", out var document))
        {
            return;
        }

        using (document)
        {
            Named(document!.RootElement, "OnAdClose")?.RaiseClose();
        }
    }

    private void OnRewardedVideoClose(string json)
    {
        if (!TryAnswer(json, "OnRewardedVideoClose", out var document))
        {
            return;
        }

        using (document)
        {
            var root = document!.RootElement;
            if (!root.TryGetProperty("isEnded", out var ended) || ended.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                Warn("Quick-game host: OnRewardedVideoClose without \"isEnded\" dropped");
                return;
            }

            Named(root, "OnRewardedVideoClose")?.RaiseRewardedClose(ended.GetBoolean());
        }
    }

    private void OnShortcutAnswer(string json)
    {
        if (!TryAnswer(json, "OnShortcutAnswer", out var document))
        {
            return;
        }

        using (document)
        {
            var root = document!.RootElement;
            if (!TryInt(root, "callId", out var call) || !shortcutCalls.Remove(call, out var answer)
                || !root.TryGetProperty("data", out var data) || data.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                Warn($"Quick-game host: OnShortcutAnswer not understood, dropped: {QuickGameOverlay.Shorten(json)}");
                return;
            }

            answer(new QuickGameShortcutAnswer(data.GetBoolean()));
        }
    }

    private void BuildProgressBar()
    {
        progressBar = QuickGameOverlay.Panel(Transform, "LoadingProgress", new Color(10, 14, 28, 200), 16, catchesPointers: false);
        QuickGameOverlay.Rect(progressBar).Place(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(760, 92), new Vector2(0.5f, 0));
        QuickGameOverlay.Mark(progressBar.Transform, "快游戏", new Vector2(0, 1), new Vector2(12, -8), new Color(120, 180, 255));
        progressText = QuickGameOverlay.Label(progressBar.Transform, "Label", string.Empty, 24, Color.White);
        QuickGameOverlay.Rect(progressText).Place(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(400, 36));
        var back = QuickGameOverlay.Panel(progressBar.Transform, "Track", new Color(60, 66, 84), 7, catchesPointers: false);
        QuickGameOverlay.Rect(back).Place(new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(700, 14), new Vector2(0.5f, 0));
        var fill = QuickGameOverlay.Panel(back.Transform, "Fill", QuickGameOverlay.HostBlue, 7, catchesPointers: false);
        QuickGameOverlay.Rect(fill).Stretch();
        progressFill = fill.GetComponent<Image>()!;
        progressFill.FillMethod = FillMethod.Horizontal;
    }

    private GameObject BuildShortcutDialog(string prompt)
    {
        var backdrop = QuickGameOverlay.Panel(Transform, "ShortcutDialog", new Color(6, 8, 16, 150));
        QuickGameOverlay.Rect(backdrop).Stretch();
        var card = QuickGameOverlay.Panel(backdrop.Transform, "Card", QuickGameOverlay.Card, 22);
        QuickGameOverlay.Rect(card).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 330));
        QuickGameOverlay.Mark(card.Transform, "快游戏", new Vector2(0, 1), new Vector2(16, -16), new Color(120, 180, 255));
        var icon = QuickGameOverlay.Panel(card.Transform, "Icon", new Color(255, 196, 36), 20, catchesPointers: false);
        QuickGameOverlay.Rect(icon).Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(96, 96), new Vector2(0.5f, 1));
        QuickGameOverlay.Rect(QuickGameOverlay.Label(icon.Transform, "Glyph", "+", 64, QuickGameOverlay.Ink)).Stretch();
        QuickGameOverlay.Rect(QuickGameOverlay.Label(card.Transform, "Prompt", prompt, 34, QuickGameOverlay.Ink)).Place(new Vector2(0.5f, 1), new Vector2(0, -176), new Vector2(540, 50));
        var cancel = QuickGameOverlay.Button(card.Transform, "Cancel", "取消", new Color(224, 226, 232), QuickGameOverlay.Ink, () => CloseShortcut(false));
        QuickGameOverlay.Rect(cancel).Place(new Vector2(0.5f, 0), new Vector2(-130, 30), new Vector2(220, 64), new Vector2(0.5f, 0));
        var add = QuickGameOverlay.Button(card.Transform, "Add", "添加", QuickGameOverlay.HostBlue, Color.White, () => CloseShortcut(true));
        QuickGameOverlay.Rect(add).Place(new Vector2(0.5f, 0), new Vector2(130, 30), new Vector2(220, 64), new Vector2(0.5f, 0));
        return backdrop;
    }

    private void CloseShortcut(bool added)
    {
        shortcutDialog?.Destroy();
        shortcutDialog = null;
        if (!added)
        {
            Log.Info("Quick-game host: shortcut not added");
            return;
        }

        try
        {
            State.SetInt(ShortcutKey, 1);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Quick-game host: the shortcut state could not be saved to {StateFileName}: {ex.Message}");
        }

        Log.Info("Quick-game host: shortcut added to the home screen");
    }

    private readonly record struct Pending(int Frame, double Due, string Method, string Json);
}
