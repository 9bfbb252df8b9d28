/*
 * Checks that QuickGameStorage keeps integer preferences in one file and survives damaged files
 * and failed saves. Each test works in its own temporary folder, and opening a second storage on
 * that folder stands for the next run, since it has to read from disk. Saves pass through a ".tmp"
 * file beside the store, and unreadable content is kept in a ".corrupt" file.
 */
using Dogfight.Engine;
using Dogfight.Hosts.QuickGame;

namespace Dogfight.Tests.Hosts.QuickGame;

public sealed class QuickGameStorageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no test sees files left by another.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("qgstore").FullName;

    private string FilePath => Path.Combine(dir, QuickGameStorage.FileName);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Reads_default_until_written_and_every_write_persists_without_losing_other_keys()
    {
        var storage = QuickGameStorage.OpenIn(dir);
        Assert.Equal(-99, storage.GetInt("isOpenVib", -99));
        // The default belongs to the call and is not stored: the same unwritten key gives -99
        // first and then 7.
        Assert.Equal(7, storage.GetInt("isOpenVib", 7));

        storage.SetInt("isOpenVib", 1);
        storage.SetInt("CurrentRole", 3);
        storage.SetInt("isOpenVib", 0);
        Assert.Equal(0, storage.GetInt("isOpenVib", -99));

        var nextRun = QuickGameStorage.OpenIn(dir);
        Assert.Equal(0, nextRun.GetInt("isOpenVib", -99));
        Assert.Equal(3, nextRun.GetInt("CurrentRole", -99));
        // The store is the sole file left, so a finished save does not leave its temporary file
        // behind.
        Assert.Equal([QuickGameStorage.FileName], Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_crash_mid_write_leaves_the_previous_values_and_the_next_write_keeps_them()
    {
        var storage = QuickGameStorage.OpenIn(dir);
        storage.SetInt("CurrentRole", 2);
        storage.SetInt("ChooseRoleCount", 4);

        // Dying while the new content is written leaves a partial temporary file; the store itself is untouched.
        File.WriteAllText(FilePath + ".tmp", "{\n  \"ChooseRoleCount\": 4,\n  \"CurrentRo");
        var afterCrash = QuickGameStorage.OpenIn(dir);
        Assert.Equal(2, afterCrash.GetInt("CurrentRole", -99));
        Assert.Equal(4, afterCrash.GetInt("ChooseRoleCount", -99));

        // The half-written temporary file is still there, and this save must get past it without
        // taking in its content.
        afterCrash.SetInt("isOpenVib", 1);
        var reread = QuickGameStorage.OpenIn(dir);
        Assert.Equal(2, reread.GetInt("CurrentRole", -99));
        Assert.Equal(4, reread.GetInt("ChooseRoleCount", -99));
        Assert.Equal(1, reread.GetInt("isOpenVib", -99));
    }

    /// <summary>
    /// One bad value spoils the whole file. 3000000000 is valid JSON but exceeds the largest int,
    /// 2147483647, so it is refused like the cut-off text.
    /// </summary>
    [Theory]
    [InlineData("{\"CurrentRole\": 1,")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"CurrentRole\": \"two\"}")]
    [InlineData("{\"CurrentRole\": 3000000000}")]
    public void An_unreadable_file_reads_as_empty_with_a_warning_and_is_kept_aside(string content)
    {
        File.WriteAllText(FilePath, content);
        // The recorder has to exist before OpenIn, which is where the warning is logged.
        using var log = new LogRecorder();

        var storage = QuickGameStorage.OpenIn(dir);

        Assert.Equal(-99, storage.GetInt("CurrentRole", -99));
        Assert.Equal(1, log.Count($"[Warning] Preferences file {QuickGameStorage.FileName} is unreadable"));
        Assert.Equal(content, File.ReadAllText(FilePath + ".corrupt"));
        storage.SetInt("CurrentRole", 2);
        Assert.Equal(2, QuickGameStorage.OpenIn(dir).GetInt("CurrentRole", -99));
        // Saving new values must not overwrite the copy set aside.
        Assert.Equal(content, File.ReadAllText(FilePath + ".corrupt"));
    }

    [Fact]
    public void A_save_that_fails_warns_and_the_value_still_reads_back_this_run()
    {
        var storage = QuickGameStorage.OpenIn(dir);
        storage.SetInt("CurrentRole", 1);
        Directory.CreateDirectory(FilePath + ".tmp"); // the temporary file cannot be created
        using var log = new LogRecorder();

        storage.SetInt("CurrentRole", 5);

        Assert.Equal(5, storage.GetInt("CurrentRole", -99));
        Assert.True(log.Contains($"[Warning] Quick-game storage could not be saved to {QuickGameStorage.FileName}"));
        // The new value lives in memory alone; the file still holds 1, so the next run goes back
        // to it.
        Assert.Equal(1, QuickGameStorage.OpenIn(dir).GetInt("CurrentRole", -99));
    }
}
