/*
 * Checks how GameSettings goes to and from JSON: the shipped settings.json must match a serialized
 * default object character for character, and Load must fill in absent keys and reject bad input.
 * The load test writes small files into its own temporary directory and deletes it afterwards.
 */
using System.Text.Json;
using Dogfight.Game;

namespace Dogfight.Tests.Framework;

public sealed class GameSettingsTests
{
    [Fact]
    public void Shipped_settings_file_holds_exactly_the_built_in_defaults()
    {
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
            // The comment and the trailing comma are deliberate: Load has to accept both, which
            // strict JSON does not.
            File.WriteAllText(path, "{ \"PlatformType\": \"OPPO\", // a comment\n \"Seed\": 7, }");
            var loaded = GameSettings.Load(path);
            Assert.Equal("OPPO", loaded.PlatformType);
            Assert.Equal(7, loaded.Seed);
            Assert.Equal("Dogfight", loaded.GameType);

            // The key is misspelt on purpose; a typo must raise an error naming it, not silently
            // leave the default in force.
            File.WriteAllText(path, "{ \"PlatfromType\": \"OPPO\" }");
            var unknown = Assert.Throws<InvalidDataException>(() => GameSettings.Load(path));
            Assert.Contains("PlatfromType", unknown.Message);

            Assert.Throws<FileNotFoundException>(() => GameSettings.Load(Path.Combine(dir, "missing.json")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
