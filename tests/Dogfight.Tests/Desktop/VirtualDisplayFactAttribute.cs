namespace Dogfight.Tests.Desktop;

/// <summary>
/// A test that opens the game's window on a virtual display of its own and drives it with xdotool, as a player's
/// mouse and keys do: skipped, saying why, when Xvfb or xdotool is not installed (.ci/run installs both).
/// </summary>
public sealed class VirtualDisplayFactAttribute : FactAttribute
{
    public VirtualDisplayFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "the virtual display (Xvfb) is for Linux";
        }
        else if (VirtualDisplay.FindProgram("Xvfb") is null || VirtualDisplay.FindProgram("xdotool") is null)
        {
            Skip = "Xvfb or xdotool is not installed (apt-get install xvfb xdotool): these tests click in a window of their own";
        }
    }
}
