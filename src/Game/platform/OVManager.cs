using Dogfight.Engine;
using Dogfight.Hosts.QuickGame;

namespace Dogfight.Game;

/// <summary>
/// The OPPO/VIVO advert and host-service manager, made of static members. It keeps one advert of each kind,
/// gates every host feature on a minimum platform version that differs between the two hosts, grants a reward only
/// for a video watched to its end, and re-creates an advert after it closes or fails. Its screens (the loading
/// notice, the privacy panels and the settings buttons) are in the other part of this class.
/// </summary>
public sealed partial class OVManager : Component
{
    public const int RewardOppo = 1051;
    public const int RewardVivo = 1041;
    public const int BoxPortalOppo = 1076;
    public const int BoxPortalVivo = 1020;
    public const int CustomOppo = 1094;
    public const int CustomVivo = 1091;
    public const int BannerOppo = 1051;
    public const int BannerVivo = 1031;
    public const int ShortcutOppo = 1040;
    public const int ShortcutVivo = 1041;
    public const int VibrationOppo = 1099;
    public const int VibrationVivo = 1040;

    /// <summary>The host services a screen may offer, by the names <see cref="Supports"/> takes.</summary>
    public const string ServiceNames = "Reward, BoxPortal, Custom, Banner, Shortcut, Vibration";

    /// <summary>The prompt of the home-screen shortcut.</summary>
    public const string ShortcutPrompt = "添加到桌面吧！";

    private static readonly PerGame<OVManager?> Cached = new();

    private static readonly PerGame<string> ADIDRewardValue = new(string.Empty);

    public static string ADIDReward { get => ADIDRewardValue.Value; set => ADIDRewardValue.Value = value; }

    private static readonly PerGame<string> ADIDBannerValue = new(string.Empty);

    public static string ADIDBanner { get => ADIDBannerValue.Value; set => ADIDBannerValue.Value = value; }

    private static readonly PerGame<string> ADIDBoxPortalValue = new(string.Empty);

    public static string ADIDBoxPortal { get => ADIDBoxPortalValue.Value; set => ADIDBoxPortalValue.Value = value; }

    private static readonly PerGame<string> ADIDCustomValue = new(string.Empty);

    public static string ADIDCustom { get => ADIDCustomValue.Value; set => ADIDCustomValue.Value = value; }

    private static readonly PerGame<QuickGameAd?> ADRewardValue = new();

    public static QuickGameAd? ADReward { get => ADRewardValue.Value; private set => ADRewardValue.Value = value; }

    private static readonly PerGame<QuickGameAd?> ADBannerValue = new();

    public static QuickGameAd? ADBanner { get => ADBannerValue.Value; private set => ADBannerValue.Value = value; }

    private static readonly PerGame<QuickGameAd?> ADBoxPortalValue = new();

    public static QuickGameAd? ADBoxPortal { get => ADBoxPortalValue.Value; private set => ADBoxPortalValue.Value = value; }

    private static readonly PerGame<QuickGameAd?> ADCustomValue = new();

    public static QuickGameAd? ADCustom { get => ADCustomValue.Value; private set => ADCustomValue.Value = value; }

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    /// <summary>The reward waiting for the current rewarded video.</summary>
    private static readonly PerGame<Action?> RewardCallBackValue = new();

    public static Action? rewardCallBack { get => RewardCallBackValue.Value; private set => RewardCallBackValue.Value = value; }

    private static readonly PerGame<bool> IsCreatedBannerValue = new();

    public static bool isCreatedBanner { get => IsCreatedBannerValue.Value; set => IsCreatedBannerValue.Value = value; }
#pragma warning restore IDE1006

    private static readonly PerGame<int> CountInstallShorCutValue = new();

    public static int CountInstallShorCut { get => CountInstallShorCutValue.Value; set => CountInstallShorCutValue.Value = value; }

    /// <summary>The component, made with its own object (kept across scenes) on first use; no operation needs it.</summary>
    public static OVManager Instance
    {
        get
        {
            if (FindCached(ref Cached.Value, nameof(OVManager)) is { } found)
            {
                return found;
            }

            var holder = new GameObject(nameof(OVManager));
            holder.KeepAcrossScenes();
            Cached.Value = holder.AddComponent<OVManager>();
            return Cached.Value;
        }
    }

    private static QuickGameHost Host => QuickGameHost.Instance;

    /// <summary>
    /// Whether a feature needing <paramref name="oppoversion"/> on OPPO or <paramref name="vivoversion"/> on VIVO
    /// is there. Until the host has reported its version every feature is tried; other kinds have none.
    /// </summary>
    public static bool CheckVersionAPI(int oppoversion, int vivoversion)
    {
        var version = Host.PlatformVersion;
        if (version == QuickGamePlatformVersion.NotReported)
        {
            return true;
        }

        return FrameInit.Instance.PlatformType switch
        {
            PlatformKind.Oppo => version >= oppoversion,
            PlatformKind.Vivo => version >= vivoversion,
            _ => false,
        };
    }

    /// <summary>
    /// The minimum OPPO and VIVO versions of a host service named as in <see cref="ServiceNames"/>; null for a
    /// name that is none of them.
    /// </summary>
    public static (int Oppo, int Vivo)? VersionGate(string service) => service switch
    {
        "Reward" => (RewardOppo, RewardVivo),
        "BoxPortal" => (BoxPortalOppo, BoxPortalVivo),
        "Custom" => (CustomOppo, CustomVivo),
        "Banner" => (BannerOppo, BannerVivo),
        "Shortcut" => (ShortcutOppo, ShortcutVivo),
        "Vibration" => (VibrationOppo, VibrationVivo),
        _ => null,
    };

    /// <summary>Whether this host's version gives the service, so a screen can grey or hide its button when not.</summary>
    public static bool Supports(string service) =>
        VersionGate(service) is var (oppo, vivo) ? CheckVersionAPI(oppo, vivo) : throw new ArgumentException($"no host service \"{service}\" (one of {ServiceNames})", nameof(service));

    /// <summary>The host's notice for a service its version does not give (a greyed button was pressed), with a log line.</summary>
    public static void ShowUnsupported(string service)
    {
        var (oppo, vivo) = VersionGate(service) ?? throw new ArgumentException($"no host service \"{service}\" (one of {ServiceNames})", nameof(service));
        var kind = FrameInit.Instance.PlatformType;
        var needed = kind == PlatformKind.Vivo ? vivo : oppo;
        Host.ShowNotice(QuickGameHost.UnsupportedNoticeText);
        Log.Info($"OVManager: {service} needs {kind} platform version {needed}; this host has {Host.PlatformVersion}");
    }

    /// <summary>Reads the four unit ids, initialises the host and makes the rewarded video, box portal and custom adverts.</summary>
    public static void Init()
    {
        ADIDReward = UnitId("Reward");
        ADIDBanner = UnitId("Banner");
        ADIDBoxPortal = UnitId("Box");
        ADIDCustom = UnitId("Custom");
        Host.Initialise();
        CreateRewardAD();
        CreateBoxProtalAd();
        CreateCustomAD();
    }

    public static void CreateRewardAD()
    {
        if (!CheckVersionAPI(RewardOppo, RewardVivo))
        {
            return;
        }

        var param = new QuickGameAdParam { AdUnitId = ADIDReward };
        ADReward?.Destroy();
        ADReward = Host.CreateRewardedVideoAd(param);
        ADReward.OnRewardedVideoClose += onRewardCloseAction;
    }

    public static void CreateBoxProtalAd()
    {
        if (!CheckVersionAPI(BoxPortalOppo, BoxPortalVivo))
        {
            return;
        }

        var param = new QuickGameAdParam { AdUnitId = ADIDBoxPortal };
        ADBoxPortal?.Destroy();
        ADBoxPortal = Host.CreateBoxPortalAd(param);
        ADBoxPortal.OnClose += onBoxPortalCloseAction;
    }

    public static void CreateCustomAD()
    {
        if (!CheckVersionAPI(CustomOppo, CustomVivo))
        {
            return;
        }

        var param = new QuickGameAdParam { AdUnitId = ADIDCustom };
        ADCustom?.Destroy();
        ADCustom = Host.CreateCustomAd(param);
    }

    /// <summary>Makes the banner afresh and shows it at once; every failure makes it again.</summary>
    public static void CreateBannerAD()
    {
        if (!CheckVersionAPI(BannerOppo, BannerVivo))
        {
            return;
        }

        var param = new QuickGameAdParam { AdUnitId = ADIDBanner };
        ADBanner?.Destroy();
        ADBanner = Host.CreateBannerAd(param);
        ADBanner.Show(null, onBannerErrorAction);
    }

    /// <summary>Shows the rewarded video; <paramref name="callback"/> runs only when it is watched to its end. A newer request replaces a waiting one.</summary>
    public static void ShowReward(Action callback)
    {
        if (!CheckVersionAPI(RewardOppo, RewardVivo))
        {
            return;
        }

        rewardCallBack = callback;
        ADReward?.Show(null, onRewardErrorAction);
    }

    public static void ShowBoxPortal()
    {
        if (CheckVersionAPI(BoxPortalOppo, BoxPortalVivo))
        {
            ADBoxPortal?.Show(null, onBoxPortalErrorAction);
        }
    }

    public static void ShowCustom()
    {
        if (CheckVersionAPI(CustomOppo, CustomVivo))
        {
            ADCustom?.Show(null, onCustomErrorAction);
        }
    }

    /// <summary>Destroys the banner (the slot keeps the destroyed advert until the next creation replaces it).</summary>
    public static void HideBanner()
    {
        if (CheckVersionAPI(BannerOppo, BannerVivo))
        {
            ADBanner?.Destroy();
        }
    }

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    /// <summary>The rewarded video closed: a waiting reward runs only for a video watched to its end; the next video loads either way.</summary>
    public static void onRewardCloseAction(QuickGameRewardedClose cb)
#pragma warning restore IDE1006
    {
        if (rewardCallBack is { } reward)
        {
            rewardCallBack = null;
            if (cb.IsEnded)
            {
                reward();
            }
        }

        ADReward?.Load();
    }

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    public static void onBoxPortalCloseAction() => CreateBoxProtalAd();

    /// <summary>The video could not be shown: the player is told, and a fresh one is made; the reward keeps waiting.</summary>
    public static void onRewardErrorAction(QuickGameAdError cb)
#pragma warning restore IDE1006
    {
        Host.ShowAdLoadingNotice();
        CreateRewardAD();
    }

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    public static void onBoxPortalErrorAction(QuickGameAdError cb)
#pragma warning restore IDE1006
    {
        Host.ShowAdLoadingNotice();
        CreateBoxProtalAd();
    }

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    public static void onBannerErrorAction(QuickGameAdError cb) => CreateBannerAD();

    public static void onCustomErrorAction(QuickGameAdError cb) => CreateCustomAD();
#pragma warning restore IDE1006

    /// <summary>Asks the host whether the home-screen shortcut is there, offering it when it is not.</summary>
    public static void InstallShortCut()
    {
        if (CheckVersionAPI(ShortcutOppo, ShortcutVivo))
        {
            Host.HasShortcutInstalled(onHasShortcutInstalled);
        }
    }

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    public static void onHasShortcutInstalled(QuickGameShortcutAnswer obj)
#pragma warning restore IDE1006
    {
        Log.Error("onHasShortcutInstalled" + (obj.Data ? "True" : "False"));
        if (!obj.Data)
        {
            Host.InstallShortcut(ShortcutPrompt);
        }
    }

    /// <summary>Passes loading progress to the host; only OPPO shows it.</summary>
    public static void SetLoadingProgress(int progress)
    {
        if (FrameInit.Instance.PlatformType == PlatformKind.Oppo)
        {
            Host.SetLoadingProgress(progress);
        }
    }

    /// <summary>One short vibration, when the host's version has it and the player left vibration on ("isOpenVib" exactly 1).</summary>
    public static void VibShort()
    {
        if (CheckVersionAPI(VibrationOppo, VibrationVivo) && PlayerPrefsManager.Instance.GetData("isOpenVib") == 1)
        {
            Host.VibrateShort();
        }
    }

    public static void ExitApplication() => Host.Exit();

    public static bool IsEditor() => false;

    protected override void OnCreate() => GameObject.KeepAcrossScenes();

    // A key missing from the advert document leaves that advert without a unit: the host refuses it, so say why once.
    private static string UnitId(string key)
    {
        var id = COSDataManager.Instance.GetADIDData(key)?.ToString();
        if (id is null)
        {
            Log.Warning($"OVManager: the advert document has no \"{key}\"; that advert has no unit id");
            return string.Empty;
        }

        return id;
    }
}
