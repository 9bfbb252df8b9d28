using System.Runtime.InteropServices;

namespace Dogfight.Desktop;

/// <summary>
/// Whether a window can be opened here. The window library goes on after its own platform start failed and
/// crashes, so the display is tried first: on Linux an X display must be named and must answer.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Null when a display answers; otherwise why a window cannot be opened.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(name))
        {
            return "no display (DISPLAY is not set)";
        }

        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return $"the display \"{name}\" does not answer";
            }

            _ = XCloseDisplay(display);
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 library (libX11.so.6) is not installed";
        }
    }

    /// <summary>The whole message of a run that needed a window and found no display.</summary>
    public static string Message(string problem) =>
        $"cannot open a window: {problem}. Use --headless to run without a window, or run under a virtual display (for example xvfb-run).";

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
