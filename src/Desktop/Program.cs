using System.Runtime;

namespace Dogfight.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartJitProfile();
        return DesktopRunner.Run(args, Console.Out, Console.Error);
    }

    /// <summary>
    /// Most of start-up is compiling the game's code. The runtime records which methods a start compiled and, on
    /// the next start, compiles them ahead on other cores while this one opens the window. Without a writable
    /// folder this does nothing.
    /// </summary>
    private static void StartJitProfile()
    {
        try
        {
            var folder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Dogfight");
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile("startup.jitprofile");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Start-up is only slower without it.
        }
    }
}
