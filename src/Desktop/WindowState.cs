using Dogfight.Engine;

namespace Dogfight.Desktop;

/// <summary>
/// The window as the player left it: its size and place while windowed, and whether it was fullscreen. Kept in
/// the data directory, apart from the game's stored settings (those belong to the platform kinds).
/// </summary>
public sealed record WindowState
{
    public const string FileName = "window.json";

    /// <summary>Furthest a remembered corner may be from the desktop's origin; anything beyond is not a place.</summary>
    public const int PositionLimit = 100_000;

    /// <summary>How much of the window's top edge must lie on a monitor for its place to count as reachable.</summary>
    public const int GrabWidth = 100;

    public const int GrabHeight = 30;

    public int Width { get; init; } = DesktopOptions.DefaultWidth;

    public int Height { get; init; } = DesktopOptions.DefaultHeight;

    /// <summary>Top-left corner of the windowed window; null means centred.</summary>
    public int? X { get; init; }

    public int? Y { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>Reads the state kept in <paramref name="dataDirectory"/>; what is missing or wrong takes the default.</summary>
    public static WindowState Load(string dataDirectory)
    {
        var file = SmallSettingsFile.Read(Path.Combine(dataDirectory, FileName));
        int? x = null;
        int? y = null;
        if (file.Has("X") && file.Has("Y"))
        {
            x = file.Whole("X", int.MinValue, -PositionLimit, PositionLimit);
            y = file.Whole("Y", int.MinValue, -PositionLimit, PositionLimit);
            if (x == int.MinValue || y == int.MinValue)
            {
                x = y = null;
            }
        }

        return new WindowState
        {
            Width = file.Whole("Width", DesktopOptions.DefaultWidth, DesktopCommandLine.MinSide, DesktopCommandLine.MaxSide),
            Height = file.Whole("Height", DesktopOptions.DefaultHeight, DesktopCommandLine.MinSide, DesktopCommandLine.MaxSide),
            X = x,
            Y = y,
            Fullscreen = file.Switch("Fullscreen", false),
        };
    }

    /// <summary>Writes the state to <paramref name="dataDirectory"/>; a failed write is logged, the game goes on.</summary>
    public void Save(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        var entries = new List<KeyValuePair<string, object>> { new("Width", Width), new("Height", Height) };
        if (X is { } x && Y is { } y)
        {
            entries.Add(new("X", x));
            entries.Add(new("Y", y));
        }

        entries.Add(new("Fullscreen", Fullscreen));
        try
        {
            SmallSettingsFile.Write(path, entries);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Window: cannot keep the window's size and place in {path}: {ex.Message}");
        }
    }

    /// <summary>
    /// The state made to fit the monitors there are now: a size larger than every monitor shrinks to the largest,
    /// and a place from which the window's top edge would not be on any monitor (one unplugged since) becomes
    /// centred, so the window can always be seen and grabbed.
    /// </summary>
    public WindowState FitTo(IReadOnlyList<ScreenArea> monitors)
    {
        if (monitors.Count == 0)
        {
            return this;
        }

        var width = Math.Min(Width, monitors.Max(m => m.Width));
        var height = Math.Min(Height, monitors.Max(m => m.Height));
        var fitted = this with { Width = Math.Max(DesktopCommandLine.MinSide, width), Height = Math.Max(DesktopCommandLine.MinSide, height) };
        if (X is not { } x || Y is not { } y)
        {
            return fitted;
        }

        var top = new ScreenArea(x, y, fitted.Width, GrabHeight);
        foreach (var monitor in monitors)
        {
            var (w, h) = top.Overlap(monitor);
            if (w >= Math.Min(GrabWidth, fitted.Width) && h >= GrabHeight)
            {
                return fitted;
            }
        }

        Log.Info($"Window: the remembered place {x},{y} is on no monitor now; centring the window");
        return fitted with { X = null, Y = null };
    }
}
