using System.Collections;
using System.Text.Json;
using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>
/// Fetches the advert document (scrambled, one per platform kind and game identifier) and the tuning document
/// (plain, one per game type) from the bucket during start-up, keeps both parsed for the run and answers lookups
/// by key or by section and key. Lives on its own persistent object "COSDataManager".
/// </summary>
public sealed class COSDataManager : Component
{
    private const string AdvertDocument = "advert document";
    private const string TuningDocument = "tuning document";

    private static readonly PerGame<COSDataManager?> Cached = new();

    private readonly Dictionary<(string Section, string Key), ConfigValue?> tuningValues = [];
    private JsonElement? tuning;

    /// <summary>The cached manager; found on "COSDataManager" again while the cache is empty, destroyed or of another world.</summary>
    public static COSDataManager Instance => FindRequired(ref Cached.Value, "COSDataManager");

    /// <summary>
    /// Where the WeChat host's synchronous account information comes from: the running mini program's app id.
    /// The WeChat host sets it; until then the app id of the settings stands in.
    /// </summary>
    private static readonly PerGame<Func<string>> WeChatAppIdValue = new(SettingsAppId);

    public static Func<string> WeChatAppId { get => WeChatAppIdValue.Value; set => WeChatAppIdValue.Value = value; }

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    /// <summary>Bucket base address, from <see cref="FrameInit.ServerPath"/> at creation.</summary>
    public string basepath { get; private set; } = string.Empty;

    /// <summary>Folder of the advert document, by platform kind.</summary>
    public string adidpath { get; private set; } = "AD_ID/";

    /// <summary>Folder of the tuning document.</summary>
    public string trapstpath { get; private set; } = "Trap_Setting/";

    /// <summary>The game identifier: the advert document's name; on "Wechat" the mini program's app id.</summary>
    public string wxid { get; set; } = string.Empty;
#pragma warning restore IDE1006

    /// <summary>The game type: the tuning document's name.</summary>
    public string GameType { get; set; } = string.Empty;

    /// <summary>The parsed advert document; null until fetched and parsed.</summary>
    public JsonElement? ADIDJsonData { get; private set; }

    /// <summary>The parsed tuning document; null until fetched and parsed.</summary>
    public JsonElement? TrapSettingJsonData
    {
        get => tuning;
        private set
        {
            tuning = value;
            tuningValues.Clear();
        }
    }

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    /// <summary>The completion given to <see cref="Load"/>.</summary>
    public Action? actionFinish { get; private set; }
#pragma warning restore IDE1006

    public string AdvertAddress => basepath + adidpath + wxid + ".json";

    public string TuningAddress => basepath + trapstpath + GameType + ".json";

    /// <summary>
    /// Fetches both documents, one after the other; <paramref name="finishcall"/> runs once when they are in. A document
    /// that cannot be fetched or read stops start-up, unless <paramref name="failed"/> is given (a live reload): then it
    /// is told why, the documents already read stay, and the game goes on.
    /// </summary>
    public void Load(Action finishcall, Action<string>? failed = null)
    {
        actionFinish = finishcall;
        StartRoutine(Download(failed));
    }

    public void SwitchPlatForm()
    {
        switch (FrameInit.Instance.PlatformType)
        {
            case PlatformKind.Wechat:
                adidpath = "AD_ID/";
                break;
            case PlatformKind.Oppo:
                adidpath = "AD_ID_OV233/OPPO/";
                break;
            case PlatformKind.Vivo:
                adidpath = "AD_ID_OV233/VIVO/";
                break;
            case PlatformKind.Meta:
                adidpath = "AD_ID_OV233/233/";
                break;

                // "QQ" and unknown kinds keep the folder they have.
        }
    }

    /// <summary>The advert document's top-level <paramref name="key"/>; nothing for an absent document, key, null or object.</summary>
    public ConfigValue? GetADIDData(string key) => Lookup(ADIDJsonData, key);

    /// <summary>
    /// <paramref name="key2"/> inside the advert document's section <paramref name="key"/>; nothing when the document
    /// or the section is absent. A section that is not an object, or lacks the key, is a <see cref="KeyNotFoundException"/>.
    /// </summary>
    public ConfigValue? GetADIDDataSe(string key, string key2) => Lookup(ADIDJsonData, AdvertDocument, key, key2);

    /// <summary>The tuning document's top-level <paramref name="key"/>; nothing for an absent document, key, null or object.</summary>
    public ConfigValue? GetTrapData(string key) => Lookup(TrapSettingJsonData, key);

    /// <summary>
    /// <paramref name="key2"/> inside the tuning document's section <paramref name="key"/>; nothing when the document
    /// or the section is absent. A section that is not an object, or lacks the key, is a <see cref="KeyNotFoundException"/>.
    /// </summary>
    public ConfigValue? GetTrapDataSe(string key, string key2)
    {
        // Values are read anew at every spawn; the document does not change once in, so each is converted once.
        if (tuningValues.TryGetValue((key, key2), out var known))
        {
            return known;
        }

        var value = Lookup(TrapSettingJsonData, TuningDocument, key, key2);
        tuningValues[(key, key2)] = value;
        return value;
    }

    protected override void OnCreate()
    {
        basepath = FrameInit.ServerPath;
        SwitchPlatForm();
        if (FrameInit.Instance.PlatformType == PlatformKind.Wechat)
        {
            wxid = WeChatAppId();
        }

        GameObject.KeepAcrossScenes();
    }

    private static ConfigValue? Lookup(JsonElement? document, string key) =>
        document is { ValueKind: JsonValueKind.Object } root && root.TryGetProperty(key, out var entry)
            ? ConfigValue.FromJson(entry)
            : null;

    private static ConfigValue? Lookup(JsonElement? document, string name, string key, string key2)
    {
        if (document is not { ValueKind: JsonValueKind.Object } root || !root.TryGetProperty(key, out var section))
        {
            return null;
        }

        if (section.ValueKind != JsonValueKind.Object)
        {
            throw new KeyNotFoundException($"{name}: \"{key}\" is not a section, so it has no key \"{key2}\"");
        }

        return section.TryGetProperty(key2, out var entry)
            ? ConfigValue.FromJson(entry)
            : throw new KeyNotFoundException($"{name}: section \"{key}\" has no key \"{key2}\"");
    }

    /// <summary>The parsed document, or null after reporting why it cannot be used.</summary>
    private static JsonElement? Parse(string text, out string? problem)
    {
        try
        {
            using var parsed = JsonDocument.Parse(text);
            problem = null;
            return parsed.RootElement.Clone();
        }
        catch (JsonException e)
        {
            problem = $"not valid JSON: {e.Message}";
            return null;
        }
    }

    private static void Fail(string what, string reason, Action<string>? failed)
    {
        if (failed is not null)
        {
            failed($"{what}: {reason}");
        }
        else
        {
            StartupFailure.Report(what, reason);
        }
    }

    private IEnumerator Download(Action<string>? failed)
    {
        SwitchPlatForm();
        var advertUrl = AdvertAddress;
        var tuningUrl = TuningAddress;

        StartupProgress.BeginFetch(advertUrl, LoadingStatus.Settings);
        var advert = BucketDownload.Start(advertUrl, FrameInit.Instance.PlatformType);
        yield return advert;
        StartupProgress.EndFetch();
        if (!advert.Succeeded)
        {
            // Start-up cannot go on, so the tuning document is not fetched: the player gets the error at once.
            Fail($"{AdvertDocument} {advertUrl}", advert.Error.Length > 0 ? advert.Error : "download failed", failed);
            if (failed is null)
            {
                GameObject.Find("Main")?.Destroy();
            }

            yield break;
        }

        if (Parse(Code4927.scode(advert.Text), out var advertProblem) is not { } advertData)
        {
            Fail($"{AdvertDocument} {advertUrl}", advertProblem!, failed);
            yield break;
        }

        ADIDJsonData = advertData;

        StartupProgress.BeginFetch(tuningUrl, LoadingStatus.Settings);
        var tuning = BucketDownload.Start(tuningUrl, FrameInit.Instance.PlatformType);
        yield return tuning;
        StartupProgress.EndFetch();
        if (!tuning.Succeeded)
        {
            if (!tuning.IsLegacy)
            {
                Log.Info(tuning.Error);
            }
        }
        else
        {
            if (Parse(tuning.Text, out var tuningProblem) is not { } tuningData)
            {
                Fail($"{TuningDocument} {tuningUrl}", tuningProblem!, failed);
                yield break;
            }

            TrapSettingJsonData = tuningData;
        }

        var finish = actionFinish;
        if (finish is not null && GameObject.Find("Main") is not null)
        {
            finish();
        }
    }

    private static string SettingsAppId() => GameSettings.Current.WeChatAppId;
}
