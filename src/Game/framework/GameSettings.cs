using System.Text.Json;
using System.Text.Json.Serialization;

namespace Dogfight.Game;

/// <summary>
/// What a scene editor would set on the game's objects, read from settings.json. Every value has a working default,
/// so the game runs with no file at all; a file only needs the keys it changes.
/// </summary>
public sealed class GameSettings
{
    public static readonly string[] DefaultLuaNames =
    [
        "LuaTimerTicker", "WXManager", "WXADBanner", "WXCusAll", "WXCusSingle", "WXCusDuiLian", "WXCusGame",
        "WXADRewar", "WXADIns", "UIStartPanel", "UIEndPanel", "UITrapPanel",
    ];

    private static GameSettings? current;

    /// <summary>The settings of this run; defaults until the shell loads a file.</summary>
    public static GameSettings Current
    {
        get => current ??= new GameSettings();
        set => current = value;
    }

    /// <summary>The platform kind of the build: "Wechat", "OPPO", "VIVO", "QQ" or "233".</summary>
    public string PlatformType { get; set; } = "Wechat";

    /// <summary>Base address of the bucket, ending in "/"; empty means the bucket the game serves itself.</summary>
    public string ServerPath { get; set; } = string.Empty;

    /// <summary>The game identifier: file name of the advert document (replaced by the app id on WeChat).</summary>
    public string wxid { get; set; } = "skyace";

    /// <summary>File name of the tuning document.</summary>
    public string GameType { get; set; } = "Dogfight";

    /// <summary>Region lookup address; a relative address is taken from the bucket base.</summary>
    public string CheckCityHttpPath { get; set; } = "Tool/checkcity.json";

    public string[] LoadLuaNames { get; set; } = DefaultLuaNames;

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

    public long HttpBodyCapBytes { get; set; } = 8L * 1024 * 1024;

    /// <summary>Folder of the stored settings; empty means the user's local application data.</summary>
    public string DataDirectory { get; set; } = string.Empty;

    public int Seed { get; set; } = 1;

    public static JsonSerializerOptions JsonOptions { get; } = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        WriteIndented = true,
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

        try
        {
            return JsonSerializer.Deserialize<GameSettings>(File.ReadAllText(path), JsonOptions)
                ?? throw new InvalidDataException($"settings file {path} is empty");
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"settings file {path}: {ex.Message}", ex);
        }
    }

    /// <summary>The folder stored settings live in, created if needed.</summary>
    public string ResolveDataDirectory()
    {
        var dir = string.IsNullOrEmpty(DataDirectory)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Dogfight")
            : DataDirectory;
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>The region lookup address, taken from the bucket base when relative.</summary>
    public string ResolveCheckCityPath() =>
        Uri.TryCreate(CheckCityHttpPath, UriKind.Absolute, out _) ? CheckCityHttpPath : ServerPath + CheckCityHttpPath;
}
