using System.Diagnostics;
using System.Globalization;

namespace Dogfight.Tests.Desktop;

/// <summary>An Xvfb server of its own, on a display number it picks itself; stopped when disposed.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process server;
    private (int X, int Y)? pointer;

    private VirtualDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>The display's name for DISPLAY, such as ":3".</summary>
    public string Name { get; }

    public static VirtualDisplay Start(int width, int height)
    {
        var start = new ProcessStartInfo(FindProgram("Xvfb")!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", string.Create(CultureInfo.InvariantCulture, $"{width}x{height}x24"), "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(a);
        }

        var server = Process.Start(start)!;
        _ = server.StandardError.ReadToEndAsync();

        // The server writes its display number once it accepts connections.
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(number.Result))
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not start");
        }

        return new VirtualDisplay(server, ":" + number.Result.Trim());
    }

    /// <summary>Runs xdotool on this display with <paramref name="args"/> and waits for it.</summary>
    public void Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo(FindProgram("xdotool")!) { UseShellExecute = false, RedirectStandardError = true };
        start.Environment["DISPLAY"] = Name;
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var tool = Process.Start(start)!;
        var error = tool.StandardError.ReadToEndAsync();
        Assert.True(tool.WaitForExit(TimeSpan.FromSeconds(30)), "xdotool did not end");
        Assert.True(tool.ExitCode == 0, $"xdotool {string.Join(' ', args)}: exit {tool.ExitCode}: {error.Result}");
    }

    /// <summary>An instant click (press and release sent together) at window pixel (x, y).</summary>
    public void Click(int x, int y)
    {
        // A synchronous move to where the pointer already is waits for a motion that never comes (seconds on end):
        // a click on the same spot as the last one is sent as a click only.
        if (pointer == (x, y))
        {
            Xdotool("click", "1");
            return;
        }

        Xdotool("mousemove", "--sync", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "click", "1");
        pointer = (x, y);
    }

    public static string? FindProgram(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, name))
            .FirstOrDefault(File.Exists);

    public void Dispose()
    {
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit();
        }

        server.Dispose();
    }
}
