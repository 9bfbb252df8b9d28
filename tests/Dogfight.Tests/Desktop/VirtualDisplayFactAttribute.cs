using System.Runtime.CompilerServices;

namespace Dogfight.Tests.Desktop;

/// <summary>
/// A test that opens the game's window on a virtual display of its own and drives it with xdotool, as a player's
/// mouse and keys do: skipped when it would run, saying why, when Xvfb or xdotool is not installed (.ci/run
/// installs both).
/// </summary>
public sealed class VirtualDisplayFactAttribute : FactAttribute
{
    public VirtualDisplayFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        SkipType = typeof(VirtualDisplayFactAttribute);
        SkipWhen = nameof(NoVirtualDisplay);
        Skip = "Xvfb or xdotool is not installed (apt-get install xvfb xdotool; Linux only): these tests click in a window of their own";
    }

    /// <summary>Read by the runner just before each test runs.</summary>
    public static bool NoVirtualDisplay =>
        !OperatingSystem.IsLinux() || VirtualDisplay.FindProgram("Xvfb") is null || VirtualDisplay.FindProgram("xdotool") is null;
}
