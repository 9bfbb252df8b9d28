/*
 * Runs a copy of the current build, with its content, as a separate headless process after
 * deleting the files named after the native script-call library. The copy lives in a temporary
 * folder that is created with the test object and deleted on dispose, so the build under test
 * stays whole. The run's exit code and log then show that host calls took the managed route and
 * that the game played on without an error line.
 */
using Dogfight.Scripting;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Desktop;

/// <summary>The game started from a copy of its build that lacks the native script-call library, as a build made without a C compiler.</summary>
public sealed class ScriptCallLibraryRunTests : IDisposable
{
    private readonly DirectoryInfo temp = Directory.CreateTempSubdirectory("dogfight-native-");

    public void Dispose() => temp.Delete(recursive: true);

    [Fact]
    public void A_build_without_the_native_library_plays_on_the_managed_route()
    {
        var game = Path.Combine(temp.FullName, "game");
        CopyBuild(AppContext.BaseDirectory, game);
        var content = Path.GetDirectoryName(Dogfight.Engine.ResourceStore.DefaultRoot())!;
        CopyBuild(Path.Combine(content, "Resources"), Path.Combine(game, "content", "Resources"));
        CopyBuild(Path.Combine(content, "bucket"), Path.Combine(game, "content", "bucket"));
        // Wildcards on both sides match the library whatever prefix or extension the platform
        // gives its file name.
        foreach (var file in Directory.GetFiles(game, "*" + ScriptCallLibrary.Name + "*"))
        {
            File.Delete(file);
        }

        var log = Path.Combine(temp.FullName, "run.log");
        var (code, _, error) = GameProcess.RunFrom(game, temp.FullName, "--headless", "--autoplay", "--frames", "900", "--log", log, "--data-dir", Path.Combine(temp.FullName, "data"));

        // Checked before the log is read, so a game that died early reports its stderr, not a
        // missing log file.
        Assert.True(code == 0, $"exit {code}; stderr:\n{error}");
        var lines = File.ReadAllText(log);
        Assert.Contains($"[Info] Lua bridge: host calls take the managed route (the native script-call library {ScriptCallLibrary.Name} is not beside", lines, StringComparison.Ordinal);
        Assert.Contains("[Info] FrameInit : Finished", lines, StringComparison.Ordinal);
        Assert.DoesNotContain("[Error]", lines, StringComparison.Ordinal);
    }

    /// <summary>A folder's files for this machine (other platforms' native libraries left out).</summary>
    private static void CopyBuild(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, file);
            var parts = relative.Split(Path.DirectorySeparatorChar);
            // On Linux, runtimes/win-x64/native/a.dll splits into "runtimes", "win-x64" and the
            // rest, and is skipped because "win-x64" does not start with "linux". Files outside
            // runtimes are copied on any system.
            if (parts is ["runtimes", var platform, ..] && !platform.StartsWith(OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux", StringComparison.Ordinal))
            {
                continue;
            }

            var target = Path.Combine(to, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
