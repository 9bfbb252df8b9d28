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
        var path = Path.Combine(temp.FullName, "logs", "run.log");
        var errors = new StringWriter();
        var marker = Guid.NewGuid().ToString("N");
        using (LogFile.Open(path, errors))
        {
            Log.Info($"{marker} plain");
            Log.Warning($"{marker} first\nsecond\r\nthird");
        }

        // Other tests log at the same time; only this test's entries are looked at.
        var mine = File.ReadAllLines(path).Where(l => l.Contains(marker, StringComparison.Ordinal)).ToArray();
        Assert.Equal([$"[Info] {marker} plain", $"[Warning] {marker} first second third"], mine);
        Assert.Contains($"[Warning] {marker} first second third", errors.ToString());
        Assert.DoesNotContain($"{marker} plain", errors.ToString());
    }
}
