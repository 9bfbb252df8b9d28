using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace Dogfight.Tests.Desktop;

/// <summary>Whole runs of the program: exit codes, the log file and the screenshot.</summary>
public sealed partial class ProgramRunTests : IDisposable
{
    private readonly DirectoryInfo temp = Directory.CreateTempSubdirectory("dogfight-program-");

    public void Dispose() => temp.Delete(recursive: true);

    [Fact]
    public void A_headless_run_reaches_the_first_screen_and_ends_cleanly_after_its_frames()
    {
        var log = Path.Combine(temp.FullName, "logs", "run.log");
        var (code, _, error) = GameProcess.Run(temp.FullName, "--headless", "--frames", "300", "--log", log, "--data-dir", Data);

        Assert.True(code == 0, $"exit {code}; stderr:\n{error}");
        var lines = File.ReadAllLines(log);
        Assert.Single(lines, l => l == "[Info] Scene loaded: FrameStart");
        Assert.Single(lines, l => l.StartsWith("[Info] Audio:", StringComparison.Ordinal) && l.Contains("silent", StringComparison.Ordinal));
        Assert.All(lines, l => Assert.Matches(LogLine(), l));

        // Warnings and errors also reach standard error, word for word.
        foreach (var line in lines.Where(l => !l.StartsWith("[Info]", StringComparison.Ordinal)))
        {
            Assert.Contains(line, error, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_start_up_that_cannot_go_on_exits_with_3_and_names_what_failed()
    {
        var port = ClosedPort();
        var (code, _, error) = GameProcess.Run(temp.FullName, "--headless", "--frames", "600", "--server", $"https://127.0.0.1:{port}/", "--data-dir", Data);

        Assert.Equal(3, code);
        Assert.Contains("Dogfight: start-up failed:", error, StringComparison.Ordinal);
        Assert.Contains($"127.0.0.1:{port}", error, StringComparison.Ordinal);
    }

    [WindowFact]
    public void The_window_shows_the_start_up_failure_until_it_closes_and_exits_with_3()
    {
        var port = ClosedPort();
        var shot = Path.Combine(temp.FullName, "failed.png");
        var (code, _, error) = GameProcess.Run(temp.FullName, "--frames", "40", "--screenshot", shot, "--at", "35", "--server", $"https://127.0.0.1:{port}/", "--data-dir", Data);

        Assert.True(code == 3, $"exit {code}; stderr:\n{error}");
        var image = Raylib.LoadImage(shot);
        try
        {
            // The error screen's red bar runs down the left margin; the game's screens never put it there.
            var bar = Raylib.GetImageColor(image, 60, 360);
            Assert.True(bar.R > 200 && bar.G < 90 && bar.B < 100, $"no error bar: {bar}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Theory]
    [InlineData("missing.json", null, "settings file not found")]
    [InlineData("bad.json", "{ \"PlatformType\": ", "settings file")]
    [InlineData("unknown.json", "{ \"Platform\": \"OPPO\" }", "Platform")]
    [InlineData("http.json", "{ \"ServerPath\": \"http://cdn.test/\" }", "must use https")]
    [InlineData("devkey.json", "{ \"ServerPath\": \"https://cdn.test/\" }", "ScriptPublicKey is the development key, which is trusted only for a bucket on this machine")]
    public void A_bad_settings_file_exits_with_2_and_says_why(string name, string? content, string message)
    {
        var path = Path.Combine(temp.FullName, name);
        if (content is not null)
        {
            File.WriteAllText(path, content);
        }

        var (code, _, error) = GameProcess.Run(temp.FullName, "--headless", "--frames", "1", "--settings", path, "--data-dir", Data);

        Assert.Equal(2, code);
        Assert.Contains(message, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_option_exits_with_2_before_anything_starts()
    {
        var log = Path.Combine(temp.FullName, "never.log");
        var (code, _, error) = GameProcess.Run(temp.FullName, "--frames", "ten", "--log", log);

        Assert.Equal(2, code);
        Assert.Contains("--frames needs a whole number", error, StringComparison.Ordinal);
        Assert.False(File.Exists(log));
    }

    [WindowFact]
    public void The_window_saves_the_screenshot_frame_as_a_png_of_the_drawn_screen()
    {
        var shot = Path.Combine(temp.FullName, "shots", "start.png");
        var log = Path.Combine(temp.FullName, "window.log");
        var (code, _, error) = GameProcess.Run(temp.FullName, "--frames", "45", "--screenshot", shot, "--at", "40", "--log", log, "--data-dir", Data, "--width", "960", "--height", "540");

        Assert.True(code == 0, $"exit {code}; stderr:\n{error}");
        Assert.Contains($"[Info] Screenshot saved: {shot} (frame 40)", File.ReadAllLines(log));
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((960, 540), (image.Width, image.Height));

            // A drawn screen (sky, panels, antialiased text) has many colours; a blank or failed one has one or two.
            var colours = new HashSet<(byte, byte, byte)>();
            for (var y = 0; y < image.Height; y += 3)
            {
                for (var x = 0; x < image.Width; x += 3)
                {
                    var p = Raylib.GetImageColor(image, x, y);
                    colours.Add((p.R, p.G, p.B));
                }
            }

            Assert.True(colours.Count > 30, $"only {colours.Count} colours in the screenshot");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private string Data => Path.Combine(temp.FullName, "data");

    /// <summary>A loopback port nothing listens on, so a connection there is refused at once.</summary>
    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    [GeneratedRegex(@"^\[(Info|Warning|Error)\] \S")]
    private static partial Regex LogLine();
}
