/*
 * Pins down how settings are loaded and checked. The tests write small JSON files into a temporary
 * folder, pass them to GameSettings.Load, and look at either the loaded object or the text of the
 * exception. One test ties the shipped settings.json to the defaults in code, so the two have to
 * change together. The last covers PlatformKindWarning, which returns a warning, or null for a
 * known kind, instead of refusing the value.
 */
using System.Text.Json;
using Dogfight.Game;

namespace Dogfight.Tests.Game.Framework;

public sealed class GameSettingsTests
{
    [Fact]
    public void Shipped_settings_file_holds_exactly_the_built_in_defaults()
    {
        // TrimEnd forgives a final newline in the file. Everything else is compared character by
        // character, so key order, indentation and escaping must match what JsonOptions writes.
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "settings.json")).TrimEnd();
        var defaults = JsonSerializer.Serialize(new GameSettings(), GameSettings.JsonOptions);
        Assert.Equal(defaults, shipped);
    }

    [Fact]
    public void A_file_with_some_keys_keeps_the_defaults_of_the_others_and_a_bad_file_names_the_problem()
    {
        var dir = Directory.CreateTempSubdirectory("settings").FullName;
        try
        {
            var path = Path.Combine(dir, "s.json");
            // Strict JSON forbids both the comment and the comma before the closing brace, so this
            // loads only while the loader tolerates them. GameType is left out to show that its
            // default survives.
            File.WriteAllText(path, "{ \"PlatformType\": \"OPPO\", // a comment\n \"Seed\": 7, }");
            var loaded = GameSettings.Load(path);
            Assert.Equal("OPPO", loaded.PlatformType);
            Assert.Equal(7, loaded.Seed);
            Assert.Equal("Dogfight", loaded.GameType);

            // The misspelt key is deliberate. If unknown keys were ignored, the typing error would
            // silently leave the default platform in place, so the load must fail and quote the
            // key as written.
            File.WriteAllText(path, "{ \"PlatfromType\": \"OPPO\" }");
            var unknown = Assert.Throws<InvalidDataException>(() => GameSettings.Load(path));
            Assert.Contains("PlatfromType", unknown.Message);

            // Assert.Throws matches the exact type, so a missing file stays distinct from a file
            // with bad content, which gives InvalidDataException.
            Assert.Throws<FileNotFoundException>(() => GameSettings.Load(Path.Combine(dir, "missing.json")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Rows hold the key, its value as raw JSON text, and a fragment the message must contain.
    /// Strings therefore carry their own quotes: the row with a null second script name writes {
    /// "LoadLuaNames": ["UIStartPanel", null] } and expects the message to point at index 1. A key
    /// of one space is reported as empty, just like a key of no characters.
    /// </summary>
    [Theory]
    [InlineData("LuaInstructionBudget", "0", "\"LuaInstructionBudget\" is 0; allowed: 1000 to")]
    [InlineData("LuaInstructionBudget", "-5", "\"LuaInstructionBudget\" is -5")]
    [InlineData("LuaTimeBudgetSeconds", "0", "\"LuaTimeBudgetSeconds\" is 0; allowed: 0.001 to 60 seconds")]
    [InlineData("LuaMemoryCapBytes", "-1", "\"LuaMemoryCapBytes\" is -1; allowed:")]
    [InlineData("HttpTimeoutSeconds", "1e308", "\"HttpTimeoutSeconds\" is 1E+308; allowed: 1 to 600 seconds")]
    [InlineData("HttpTimeoutSeconds", "0", "\"HttpTimeoutSeconds\" is 0")]
    [InlineData("StartupDeadlineSeconds", "-3", "\"StartupDeadlineSeconds\" is -3")]
    [InlineData("HttpBodyCapBytes", "0", "\"HttpBodyCapBytes\" is 0; allowed: 1024 to")]
    [InlineData("QuickGamePlatformVersion", "0", "\"QuickGamePlatformVersion\" is 0")]
    [InlineData("LoadLuaNames", "null", "\"LoadLuaNames\" is null")]
    [InlineData("LoadLuaNames", "[]", "\"LoadLuaNames\" is empty; allowed: a non-empty list of script names")]
    [InlineData("LoadLuaNames", "[\"UIStartPanel\", null]", "\"LoadLuaNames[1]\" is null")]
    [InlineData("LoadLuaNames", "[\"../UIStartPanel\"]", "\"LoadLuaNames[0]\" is \"../UIStartPanel\"; allowed: a non-empty file name")]
    [InlineData("PlatformType", "null", "\"PlatformType\" is null")]
    [InlineData("PlatformType", "\"\"", "\"PlatformType\" is empty")]
    [InlineData("GameType", "null", "\"GameType\" is null")]
    [InlineData("wxid", "\"a/b\"", "\"wxid\" is \"a/b\"")]
    [InlineData("ServerPath", "null", "\"ServerPath\" is null")]
    [InlineData("DataDirectory", "null", "\"DataDirectory\" is null")]
    [InlineData("ScriptPublicKey", "\"bm90IGEga2V5\"", "\"ScriptPublicKey\" is \"bm90IGEga2V5\"; allowed: a base64 ECDSA P-256 public key")]
    [InlineData("ScriptPublicKey", "\"%%%\"", "\"ScriptPublicKey\" is \"%%%\"")]
    [InlineData("ScriptPublicKey", "\"\"", "\"ScriptPublicKey\" is empty; allowed: a base64 ECDSA P-256 public key")]
    [InlineData("ScriptPublicKey", "\" \"", "\"ScriptPublicKey\" is empty; allowed: a base64 ECDSA P-256 public key")]
    [InlineData("ScriptPublicKey", "null", "\"ScriptPublicKey\" is null")]
    public void A_value_outside_its_range_is_refused_naming_the_key_the_value_and_what_is_allowed(string key, string json, string message)
    {
        var dir = Directory.CreateTempSubdirectory("settings").FullName;
        try
        {
            var path = Path.Combine(dir, "s.json");
            // Doubled braces print as single ones in an interpolated string, so key "wxid" with
            // json "a/b" in quotes gives { "wxid": "a/b" }.
            File.WriteAllText(path, $"{{ \"{key}\": {json} }}");
            var refused = Assert.Throws<InvalidDataException>(() => GameSettings.Load(path));
            Assert.Contains(message, refused.Message, StringComparison.Ordinal);
            // The message must also name the file, so a user with several settings files knows
            // which one to edit.
            Assert.Contains(path, refused.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Rows pair a near miss with the kind it should suggest. Some differ in letter case alone,
    /// while "VIV0" ends in a zero and "232" is one digit away from "233".
    /// </summary>
    [Theory]
    [InlineData("wechat", "Wechat")]
    [InlineData("WeChat", "Wechat")]
    [InlineData("oppo", "OPPO")]
    [InlineData("VIV0", "VIVO")]
    [InlineData("qq", "QQ")]
    [InlineData("232", "233")]
    public void An_unknown_platform_kind_is_warned_about_with_the_known_kinds_and_the_closest(string kind, string closest)
    {
        var warning = GameSettings.PlatformKindWarning(kind);
        Assert.NotNull(warning);
        Assert.Contains($"\"{kind}\"", warning, StringComparison.Ordinal);
        Assert.Contains("\"Wechat\", \"OPPO\", \"VIVO\", \"QQ\", \"233\"", warning, StringComparison.Ordinal);
        Assert.Contains($"closest: \"{closest}\"", warning, StringComparison.Ordinal);
        // Exact kinds give null, so letter case counts: "Wechat" passes while "wechat" is warned
        // about.
        Assert.All(PlatformKind.All, known => Assert.Null(GameSettings.PlatformKindWarning(known)));
    }
}
