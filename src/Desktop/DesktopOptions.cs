namespace Dogfight.Desktop;

/// <summary>What the command line asked for. Null means "not given": the settings file or the default decides.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>Platform kind, overriding the settings file.</summary>
    public string? Platform { get; init; }

    /// <summary>Bucket base address, ending in "/"; null means the settings file's, else the embedded bucket.</summary>
    public Uri? Server { get; init; }

    public bool Headless { get; init; }

    /// <summary>Quit cleanly after this many frames.</summary>
    public int? Frames { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>Only the screens' drivers run: the player's plane is left to the keys.</summary>
    public bool AutoplayScreens { get; init; }

    public bool Quick { get; init; }

    public string? LogFile { get; init; }

    public string? ScreenshotFile { get; init; }

    /// <summary>The frame (counted from 1) the screenshot shows.</summary>
    public int? ScreenshotFrame { get; init; }

    public string? SettingsFile { get; init; }

    /// <summary>Public key the scripts must be signed with, overriding the settings file's ScriptPublicKey.</summary>
    public string? ScriptKey { get; init; }

    /// <summary>Republish the readable sources on every change and reload the current screen.</summary>
    public bool Watch { get; init; }

    public string? DataDirectory { get; init; }

    public int? Seed { get; init; }

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>True when --width or --height was given: the size asked for wins over the remembered one.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>Start fullscreen whatever the remembered state says.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Frames are drawn as fast as the machine goes instead of at most 60 a second.</summary>
    public bool Uncapped { get; init; }

    /// <summary>File that gets one line per window frame: scene, frame interval, busy time, time since the process started.</summary>
    public string? FrameLogFile { get; init; }
}
