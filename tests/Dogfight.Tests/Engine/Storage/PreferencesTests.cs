/*
 * Exercises the preferences store against real files in a temporary folder: values kept across
 * opens, a leftover temporary file, corrupt content, and paths that are huge, a folder or a pipe.
 * Tests mostly write through one `Preferences` and open another on the same path, so that the
 * second has to read the disk. Bad content is expected to give fallback values and a warning, with
 * the file moved to a `.corrupt` name where that applies.
 */
using Dogfight.Engine;

namespace Dogfight.Tests.Engine.Storage;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees another's files.
    /// </summary>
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
        // A missing key returns the caller's fallback; -99 is used because no test stores it.
        Assert.Equal(-99, again.GetInt("never", -99));
    }

    [Fact]
    public void A_crash_mid_write_leaves_the_previous_file_readable()
    {
        var path = Path.Combine(dir, "prefs.json");
        Preferences.Open(path).SetInt("CurrentRole", 3);

        // A crash between writing the temporary file and the rename leaves a partial temp file behind.
        File.WriteAllText(path + ".tmp", "{\"CurrentRole\": 9, \"Choo");
        var afterCrash = Preferences.Open(path);
        Assert.Equal(3, afterCrash.GetInt("CurrentRole", -99));
        // The leftover temporary file must neither block this write nor leak its 9 into the
        // result: the reread still gives 3.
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
        Assert.Equal("{\"CurrentRole\": 1,", File.ReadAllText(path + ".corrupt"));
        // A later successful save must leave the copy of the bad file in place.
        prefs.SetInt("CurrentRole", 2);
        Assert.True(File.Exists(path + ".corrupt"));
    }

    [Fact]
    public void A_file_that_keeps_going_bad_leaves_one_aside_copy_the_latest()
    {
        var path = Path.Combine(dir, "prefs.json");
        for (var start = 1; start <= 3; start++)
        {
            File.WriteAllText(path, $"broken {start}");
            Preferences.Open(path);
        }

        // Three bad files in a row leave one copy, as each replaces the one before; "broken 1" and
        // "broken 2" are gone.
        Assert.Equal([path + ".corrupt"], Directory.GetFiles(dir, "prefs.json.*"));
        Assert.Equal("broken 3", File.ReadAllText(path + ".corrupt"));
    }

    [Theory]
    [InlineData("huge")]
    [InlineData("folder")]
    [InlineData("pipe")]
    public async Task What_is_not_a_small_regular_file_is_never_read_whole_and_the_store_still_works(string kind)
    {
        var path = Path.Combine(dir, "prefs.json");
        switch (kind)
        {
            case "huge":
                using (var sparse = File.Create(path))
                {
                    // Sets a length of 2 GiB without writing the content. That is 2,147,483,648
                    // bytes, one more than an `int` can hold.
                    sparse.SetLength(2L * 1024 * 1024 * 1024);
                }

                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            default:
                if (!OperatingSystem.IsLinux())
                {
                    return;
                }

                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]))
                {
                    // The pipe must exist before `Open` is called, so wait for the command to end.
                    mkfifo.WaitForExit();
                }

                break;
        }

        using var log = new LogRecorder();
        // Opening a pipe that has no writer can block for good. Running it on another thread with
        // a 30-second limit turns such a hang into a test failure.
        var prefs = await Task.Run(() => Preferences.Open(path)).WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);
        prefs.SetInt("CurrentRole", 4);

        Assert.Equal(4, prefs.GetInt("CurrentRole", -99));
        Assert.True(log.Contains("[Warning] Preferences file prefs.json is"), string.Join('\n', log.Lines));
        if (kind == "huge")
        {
            // Moved aside, and the new file holds the new value.
            Assert.Equal(2L * 1024 * 1024 * 1024, new FileInfo(path + ".corrupt").Length);
            Assert.Contains("CurrentRole", File.ReadAllText(path));
        }
        else
        {
            // A folder or pipe is not moved aside, so for these the value is checked only through
            // the same open store.
            Assert.False(File.Exists(path + ".corrupt"));
        }
    }
}
