using System.Collections.Immutable;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>
/// What a scene editor would set on the game's objects, read from settings.json. Every value has a working default,
/// so the game runs with no file at all; a file only needs the keys it changes.
/// </summary>
public sealed class GameSettings
{
    public static readonly ImmutableArray<string> DefaultLuaNames =
    [
        "LuaTimerTicker", "WXManager", "WXADBanner", "WXCusAll", "WXCusSingle", "WXCusDuiLian", "WXCusGame",
        "WXADRewar", "WXADIns", "UIStartPanel", "UIEndPanel", "UITrapPanel",
    ];

    private static readonly PerGame<GameSettings?> Cached = new();

    /// <summary>The settings of this run; defaults until the shell loads a file.</summary>
    public static GameSettings Current
    {
        get => Cached.Value ??= new GameSettings();
        set => Cached.Value = value;
    }

    /// <summary>The platform kind of the build: "Wechat", "OPPO", "VIVO", "QQ" or "233".</summary>
    public string PlatformType { get; set; } = PlatformKind.Wechat;

    /// <summary>Base address of the bucket, ending in "/"; empty means the bucket the game serves itself.</summary>
    public string ServerPath { get; set; } = string.Empty;

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    /// <summary>The game identifier: file name of the advert document (replaced by the app id on WeChat).</summary>
    public string wxid { get; set; } = "skyace";
#pragma warning restore IDE1006

    /// <summary>File name of the tuning document.</summary>
    public string GameType { get; set; } = "Dogfight";

    /// <summary>Region lookup address; a relative address is taken from the bucket base.</summary>
    public string CheckCityHttpPath { get; set; } = "Tool/checkcity.json";

    public string[] LoadLuaNames { get; set; } = [.. DefaultLuaNames];

    /// <summary>The WeChat host's app id of this mini program (its account information).</summary>
    public string WeChatAppId { get; set; } = "wx5a3c1e7d9b2f4086";

    /// <summary>Opens the WeChat host's performance overlay after initialisation.</summary>
    public bool ShowDEBUG { get; set; }

    /// <summary>Quick mode of the matching screen: every seat fills at once.</summary>
    public bool MatchingIsQuick { get; set; }

    /// <summary>Quick mode of the round's HUD: the round ends almost at once.</summary>
    public bool GamePanelIsQuick { get; set; }

    /// <summary>Whether the sound manager plays anything.</summary>
    public bool SoundIsOpen { get; set; } = true;

    /// <summary>Name shown as rights holder in the quick-game hosts' loading notice.</summary>
    public string RightsHolder { get; set; } = "星翼互动工作室";

    /// <summary>Platform version the OPPO/VIVO quick-game host reports.</summary>
    public int QuickGamePlatformVersion { get; set; } = 1105;

    /// <summary>Lua instructions one call from the game may run before it is stopped.</summary>
    public long LuaInstructionBudget { get; set; } = 5_000_000;

    /// <summary>Wall-clock seconds one call from the game may spend in Lua, library calls included.</summary>
    public double LuaTimeBudgetSeconds { get; set; } = 2;

    /// <summary>Memory one Lua virtual machine may hold, in bytes.</summary>
    public long LuaMemoryCapBytes { get; set; } = 64L * 1024 * 1024;

    /// <summary>
    /// Public key (SubjectPublicKeyInfo, base64) that signs the bucket's script manifests; by default the
    /// development key, which signs the embedded bucket and is refused for any bucket elsewhere.
    /// </summary>
    public string ScriptPublicKey { get; set; } = DevelopmentKey.PublicKey;

    public double HttpTimeoutSeconds { get; set; } = 30;

    /// <summary>Seconds start-up as a whole may take to reach the first screen before it is a failed start-up.</summary>
    public double StartupDeadlineSeconds { get; set; } = 20;

    public long HttpBodyCapBytes { get; set; } = 8L * 1024 * 1024;

    /// <summary>Folder of the stored settings; empty means the user's local application data.</summary>
    public string DataDirectory { get; set; } = string.Empty;

    public int Seed { get; set; } = 1;

    public static JsonSerializerOptions JsonOptions { get; } = new(GameSettingsContext.Default.Options)
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Reads a settings file; a missing file gives the defaults, a bad one an exception naming the problem.</summary>
    public static GameSettings Load(string? path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            if (!string.IsNullOrEmpty(path))
            {
                throw new FileNotFoundException($"settings file not found: {path}", path);
            }

            return new GameSettings();
        }

        GameSettings? loaded;
        try
        {
            loaded = JsonSerializer.Deserialize(File.ReadAllText(path), GameSettingsContext.Default.GameSettings);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"settings file {path}: {ex.Message}", ex);
        }

        if (loaded is null)
        {
            throw new InvalidDataException($"settings file {path} is empty");
        }

        var problems = loaded.Validate();
        if (problems.Count > 0)
        {
            throw new InvalidDataException($"settings file {path}: {string.Join("; ", problems)}");
        }

        return loaded;
    }

    /// <summary>
    /// Every value outside what the game can run with, each as "KEY" is VALUE; allowed: RANGE. A JSON null
    /// reaches the text and list keys as null, so those are checked too.
    /// </summary>
    public IReadOnlyList<string> Validate()
    {
        var problems = new List<string>();
        void Text(string key, string? value, bool mayBeEmpty)
        {
            if (value is null || (!mayBeEmpty && value.Length == 0))
            {
                problems.Add($"\"{key}\" is {(value is null ? "null" : "empty")}; allowed: {(mayBeEmpty ? "a text" : "a non-empty text")}");
            }
        }

        void FileName(string key, string? value)
        {
            if (value is null || value.Length == 0 || value is "." or ".." || value.Any(c => c is '/' or '\\' or '?' or '#' or '%' || char.IsControl(c)))
            {
                problems.Add($"\"{key}\" is {Quote(value)}; allowed: a non-empty file name without / \\ ? # %");
            }
        }

        void Whole(string key, long value, long min, long max)
        {
            if (value < min || value > max)
            {
                problems.Add($"\"{key}\" is {value.ToString(CultureInfo.InvariantCulture)}; allowed: {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
            }
        }

        void Seconds(string key, double value, double min, double max)
        {
            if (!double.IsFinite(value) || value < min || value > max)
            {
                problems.Add($"\"{key}\" is {value.ToString("R", CultureInfo.InvariantCulture)}; allowed: {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)} seconds");
            }
        }

        Text(nameof(PlatformType), PlatformType, mayBeEmpty: false);
        Text(nameof(ServerPath), ServerPath, mayBeEmpty: true);
        FileName(nameof(wxid), wxid);
        FileName(nameof(GameType), GameType);
        Text(nameof(CheckCityHttpPath), CheckCityHttpPath, mayBeEmpty: false);
        if (LoadLuaNames is null || LoadLuaNames.Length == 0)
        {
            problems.Add($"\"{nameof(LoadLuaNames)}\" is {(LoadLuaNames is null ? "null" : "empty")}; allowed: a non-empty list of script names");
        }
        else
        {
            for (var i = 0; i < LoadLuaNames.Length; i++)
            {
                FileName($"{nameof(LoadLuaNames)}[{i}]", LoadLuaNames[i]);
            }
        }

        Text(nameof(WeChatAppId), WeChatAppId, mayBeEmpty: false);
        Text(nameof(RightsHolder), RightsHolder, mayBeEmpty: true);
        Whole(nameof(QuickGamePlatformVersion), QuickGamePlatformVersion, 1, int.MaxValue);
        Whole(nameof(LuaInstructionBudget), LuaInstructionBudget, 1_000, 1_000_000_000_000);
        Seconds(nameof(LuaTimeBudgetSeconds), LuaTimeBudgetSeconds, 0.001, 60);
        Whole(nameof(LuaMemoryCapBytes), LuaMemoryCapBytes, 1L << 20, 4L << 30);
        // Without a key no manifest verifies, so an empty one is as unusable as one that does not parse.
        if (string.IsNullOrWhiteSpace(ScriptPublicKey))
        {
            problems.Add($"\"{nameof(ScriptPublicKey)}\" is {(ScriptPublicKey is null ? "null" : "empty")}; allowed: a base64 ECDSA P-256 public key");
        }
        else
        {
            using var key = ScriptManifest.ImportPublicKey(ScriptPublicKey, out var why);
            if (key is null)
            {
                problems.Add($"\"{nameof(ScriptPublicKey)}\" is {Quote(ScriptPublicKey)}; allowed: a base64 ECDSA P-256 public key ({why})");
            }
        }

        Seconds(nameof(HttpTimeoutSeconds), HttpTimeoutSeconds, 1, 600);
        Seconds(nameof(StartupDeadlineSeconds), StartupDeadlineSeconds, 1, 600);
        Whole(nameof(HttpBodyCapBytes), HttpBodyCapBytes, 1024, 1L << 30);
        Text(nameof(DataDirectory), DataDirectory, mayBeEmpty: true);
        return problems;
    }

    /// <summary>
    /// A warning for a platform kind the game has no host services for, naming the known kinds and the closest of
    /// them; null for a known kind. Such a kind still runs, but gets no host service and stores nothing.
    /// </summary>
    public static string? PlatformKindWarning(string kind)
    {
        if (PlatformKind.IsKnown(kind))
        {
            return null;
        }

        var closest = PlatformKind.All.MinBy(known => string.Equals(known, kind, StringComparison.OrdinalIgnoreCase) ? -1 : Distance(known.ToUpperInvariant(), kind.ToUpperInvariant()))!;
        return $"Platform kind \"{kind}\" is none of {string.Join(", ", PlatformKind.All.Select(k => $"\"{k}\""))} (kinds are compared exactly; closest: \"{closest}\"): it runs without host services and stores no settings";
    }

    private static string Quote(string? value) => value is null ? "null" : $"\"{(value.Length > 80 ? value[..80] + "…" : value)}\"";

    // Edit distance, to name the kind a typo most likely meant.
    private static int Distance(string a, string b)
    {
        var previous = Enumerable.Range(0, b.Length + 1).ToArray();
        for (var i = 1; i <= a.Length; i++)
        {
            var row = new int[b.Length + 1];
            row[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                row[j] = Math.Min(Math.Min(row[j - 1], previous[j]) + 1, previous[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            }

            previous = row;
        }

        return previous[b.Length];
    }

    /// <summary>The region lookup address, taken from the bucket base when relative.</summary>
    public string ResolveCheckCityPath() =>
        Uri.TryCreate(CheckCityHttpPath, UriKind.Absolute, out _) ? CheckCityHttpPath : ServerPath + CheckCityHttpPath;
}
