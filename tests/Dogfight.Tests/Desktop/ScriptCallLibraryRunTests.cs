/*
 * Checks how the game ends when its native script-call library is missing. The test copies the
 * running build into a temporary folder, deletes the library from that copy, starts the copy as a
 * separate process and judges it by exit code and stderr. The test runner calls Dispose
 * afterwards, which removes the whole folder.
 */
using Dogfight.Scripting;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Desktop;

/// <summary>The game started from a copy of its build that lacks the native script-call library.</summary>
public sealed class ScriptCallLibraryRunTests : IDisposable
{
    private readonly DirectoryInfo temp = Directory.CreateTempSubdirectory("dogfight-native-");

    public void Dispose() => temp.Delete(recursive: true);

    [Fact]
    public void A_build_without_the_native_library_fails_its_start_up_with_3_and_says_what_is_missing()
    {
        var game = Path.Combine(temp.FullName, "game");
        CopyBuild(AppContext.BaseDirectory, game);
        // The wildcards on both sides accept a platform's prefix and extension around the name; an
        // empty match fails here, before a run that would prove nothing.
        var library = Directory.GetFiles(game, "*" + ScriptCallLibrary.Name + "*");
        Assert.NotEmpty(library);
        foreach (var file in library)
        {
            File.Delete(file);
        }

        var (code, _, error) = GameProcess.RunFrom(game, temp.FullName, "--headless", "--frames", "60", "--data-dir", Path.Combine(temp.FullName, "data"));

        Assert.True(code == 3, $"exit {code}; stderr:\n{error}");
        Assert.Contains("Dogfight: start-up failed:", error, StringComparison.Ordinal);
        Assert.Contains($"Lua bridge: the native script-call library {ScriptCallLibrary.Name} was not found", error, StringComparison.Ordinal);
    }

    /// <summary>The build's files for this machine (other platforms' native libraries left out).</summary>
    private static void CopyBuild(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, file);
            var parts = relative.Split(Path.DirectorySeparatorChar);
            // On Linux, runtimes/win-x64/native splits into runtimes, win-x64 and native; win-x64
            // does not start with linux, so such files are skipped. Paths outside runtimes are
            // copied.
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
