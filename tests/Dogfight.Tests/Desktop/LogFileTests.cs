/*
 * Checks what LogFile does with entries sent through the static Log while it is open: which reach
 * the file, when, and which are copied to the error writer. Log is shared by the whole process, so
 * each test marks its entries with a fresh GUID and looks only for those. Disposing the LogFile
 * writes out what is still buffered, so complete files are read after the using block.
 */
using Dogfight.Desktop;
using Dogfight.Engine;

namespace Dogfight.Tests.Desktop;

public sealed class LogFileTests : IDisposable
{
    private readonly DirectoryInfo temp = Directory.CreateTempSubdirectory("dogfight-log-");

    public void Dispose() => temp.Delete(recursive: true);

    [Fact]
    public void Each_entry_is_one_line_with_its_level_and_warnings_also_reach_standard_error()
    {
        // The "logs" folder does not exist yet, so opening the log has to create it.
        var path = Path.Combine(temp.FullName, "logs", "run.log");
        var errors = new StringWriter();
        var marker = Guid.NewGuid().ToString("N");
        using (LogFile.Open(path, errors))
        {
            Log.Info($"{marker} plain");
            // Both kinds of line break must turn into one space each, or the entry would take up
            // three lines.
            Log.Warning($"{marker} first\nsecond\r\nthird");
        }

        // Other tests log at the same time; only this test's entries are looked at.
        var mine = File.ReadAllLines(path).Where(l => l.Contains(marker, StringComparison.Ordinal)).ToArray();
        Assert.Equal([$"[Info] {marker} plain", $"[Warning] {marker} first second third"], mine);
        Assert.Contains($"[Warning] {marker} first second third", errors.ToString());
        Assert.DoesNotContain($"{marker} plain", errors.ToString());
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_is_reported_once_and_dropped_while_logging_goes_on()
    {
        // Every write to this Linux device fails as if the disk were full. Where it does not
        // exist, the test ends without checking anything.
        if (!File.Exists("/dev/full"))
        {
            return;
        }

        var errors = new StringWriter();
        var marker = Guid.NewGuid().ToString("N");
        using (var log = LogFile.Open("/dev/full", errors))
        {
            Log.Info($"{marker} buffered");
            Log.Error($"{marker} flushed at once");
            Log.Warning($"{marker} after the failure");
            // Gives the failed file one more chance to be reported; the message must still appear
            // only once.
            log.Flush();
        }

        var lines = errors.ToString().Split(Environment.NewLine);
        Assert.Single(lines, l => l.StartsWith("Dogfight: the log file /dev/full cannot be written", StringComparison.Ordinal));
        Assert.Contains($"[Error] {marker} flushed at once", lines);
        Assert.Contains($"[Warning] {marker} after the failure", lines);
    }

    [Fact]
    public void Warnings_reach_the_file_at_once_and_buffered_entries_by_the_end()
    {
        var path = Path.Combine(temp.FullName, "buffered.log");
        var marker = Guid.NewGuid().ToString("N");
        using (LogFile.Open(path, TextWriter.Null))
        {
            Log.Info($"{marker} one");
            Log.Warning($"{marker} two");
            // Read while the log is still open: a warning may not wait in the buffer.
            Assert.Contains($"[Warning] {marker} two", ReadShared(path));
            Log.Info($"{marker} three");
        }

        Assert.Equal([$"[Info] {marker} one", $"[Warning] {marker} two", $"[Info] {marker} three"], File.ReadAllLines(path).Where(l => l.Contains(marker, StringComparison.Ordinal)));
    }

    /// <summary>
    /// Sharing must allow writing, because the log still has the file open for that; a plain read
    /// could be refused on Windows.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }
}
