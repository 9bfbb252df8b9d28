/*
 * Checks that Preferences keeps integer values in a JSON file across reopening, and copes with a
 * leftover temporary file and a corrupt main file. Each test works in its own fresh folder, since
 * xUnit builds a new instance per test, and the first two open the store again on the same path to
 * see what reached the disk.
 */
using Dogfight.Engine;

namespace Dogfight.Tests.Engine;

public sealed class PreferencesTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("prefs").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Values_persist_and_every_write_keeps_the_other_keys()
    {
        var path = Path.Combine(dir, "prefs.json");
        var prefs = Preferences.Open(path);
        prefs.SetInt("CurrentRole", 2);
        prefs.SetInt("ChooseRoleCount", 4);
        var again = Preferences.Open(path);
        Assert.Equal(2, again.GetInt("CurrentRole", -99));
        Assert.Equal(4, again.GetInt("ChooseRoleCount", -99));
        // A missing key gives back the caller's fallback; -99 is never stored, so it cannot be
        // mistaken for a saved value.
        Assert.Equal(-99, again.GetInt("never", -99));
    }

    [Fact]
    public void A_crash_mid_write_leaves_the_previous_file_readable()
    {
        var path = Path.Combine(dir, "prefs.json");
        Preferences.Open(path).SetInt("CurrentRole", 3);

        // A crash between writing the temporary file and the rename leaves a partial temp file behind.
        File.WriteAllText(path + ".tmp", "{\"CurrentRole\": 9, \"Choo");
        // The leftover holds 9 and the real file 3, so reading 3 shows that the temporary file is
        // ignored; the write that follows must also cope with the leftover being there.
        var afterCrash = Preferences.Open(path);
        Assert.Equal(3, afterCrash.GetInt("CurrentRole", -99));
        afterCrash.SetInt("ChooseRoleCount", 5);
        var reread = Preferences.Open(path);
        Assert.Equal(3, reread.GetInt("CurrentRole", -99));
        Assert.Equal(5, reread.GetInt("ChooseRoleCount", -99));
    }

    [Fact]
    public void A_corrupt_file_reads_as_empty_with_a_warning_and_is_kept_aside()
    {
        var path = Path.Combine(dir, "prefs.json");
        File.WriteAllText(path, "{\"CurrentRole\": 1,");
        using var log = new LogRecorder();
        var prefs = Preferences.Open(path);
        Assert.Equal(-99, prefs.GetInt("CurrentRole", -99));
        Assert.True(log.Contains("[Warning] Preferences file prefs.json is unreadable"));
        Assert.Equal("{\"CurrentRole\": 1,", File.ReadAllText(path + ".corrupt-1"));
        prefs.SetInt("CurrentRole", 2);
        Assert.True(File.Exists(path + ".corrupt-1"));
    }
}
