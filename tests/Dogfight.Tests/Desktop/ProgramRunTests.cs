/*
 * Starts the built program as a process of its own and checks what a user or a script would see:
 * exit code, standard output and error, log file, saved screenshot and data folder. Most tests go
 * through GameProcess with a fixed number of frames, so a run ends by itself; the SIGTERM test
 * starts the process directly because it must act while the game is running. Each test has a fresh
 * temporary folder as working directory and for its files. The exit codes seen here are 0 for a
 * clean end, 1 for no window, 2 for bad options or settings, 3 for a failed start-up and 4 for a
 * screen that failed later.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Dogfight.Tests.Support;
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
        // The logs folder does not exist yet, so the run has to make it.
        var log = Path.Combine(temp.FullName, "logs", "run.log");
        var (code, _, error) = GameProcess.Run(temp.FullName, "--headless", "--frames", "300", "--log", log, "--data-dir", Data);

        Assert.True(code == 0, $"exit {code}; stderr:\n{error}");
        var lines = File.ReadAllLines(log);
        Assert.Single(lines, l => l == "[Info] Scene loaded: FrameStart");
        Assert.Single(lines, l => l.StartsWith("[Info] Audio:", StringComparison.Ordinal) && l.Contains("silent", StringComparison.Ordinal));
        // Holds for each line, so a message that broke over several lines would fail here.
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
        // A refused connection comes back at once, so start-up can fail well within the 600
        // frames.
        var port = ClosedPort();
        var (code, _, error) = GameProcess.Run(temp.FullName, "--headless", "--frames", "600", "--server", $"https://127.0.0.1:{port}/", "--data-dir", Data);

        Assert.Equal(3, code);
        Assert.Contains("Dogfight: start-up failed:", error, StringComparison.Ordinal);
        // The message must name the address, so that a user can tell which server was not reached.
        Assert.Contains($"127.0.0.1:{port}", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Wechat")]
    [InlineData("OPPO")]
    public void A_region_lookup_that_never_answers_does_not_hold_up_start_up(string platform)
    {
        // A server that takes connections and never answers. Start-up is done long before its deadline, which would
        // cut the lookup (and, were start-up waiting on it, fail naming the manifest it never got to ask for).
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        // The system picks the port on start, so this comes before the settings that quote it.
        silent.Start();
        // Keeps the accepted connections referenced. Otherwise they could be collected and closed,
        // and the game would see a closed connection instead of silence.
        var held = new System.Collections.Concurrent.ConcurrentBag<TcpClient>();
        // Accepts in the background while the test thread waits for the game to end. Stopping the
        // listener or cancelling the test ends the loop through the exceptions caught below.
        _ = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    held.Add(await silent.AcceptTcpClientAsync(TestContext.Current.CancellationToken));
                }
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException or OperationCanceledException)
            {
                // Stopped with the test.
            }
        }, TestContext.Current.CancellationToken);
        var settings = Path.Combine(temp.FullName, "settings.json");
        File.WriteAllText(settings, $"{{ \"CheckCityHttpPath\": \"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/checkcity.json\", \"StartupDeadlineSeconds\": 10 }}");
        var log = Path.Combine(temp.FullName, "run.log");

        // The lookup is still unanswered when the frames run out, so exit 0 with the first scene
        // loaded shows that start-up went on without it.
        var (code, _, error) = GameProcess.Run(temp.FullName, "--headless", "--frames", "300", "--platform", platform, "--settings", settings, "--log", log, "--data-dir", Data);

        Assert.True(code == 0, $"exit {code}; stderr:\n{error}");
        Assert.Contains("[Info] Scene loaded: FrameStart", File.ReadAllLines(log));
        silent.Stop();
        foreach (var client in held)
        {
            client.Dispose();
        }
    }

    [Fact]
    public void A_screen_script_refused_after_start_up_exits_with_4_and_names_the_screen()
    {
        // The shipped sources, but an end screen whose script stops with an error of its own.
        var content = Path.Combine(temp.FullName, "content");
        // Keeps the files whose first folder below the content root is config or scripts:
        // scripts/UIEndPanel.lua.txt splits to "scripts" and is copied, while anything under
        // Resources is left out.
        foreach (var file in Directory.EnumerateFiles(PublishRepository.Content, "*", SearchOption.AllDirectories)
            .Where(f => Path.GetRelativePath(PublishRepository.Content, f).Split(Path.DirectorySeparatorChar)[0] is "config" or "scripts"))
        {
            var copy = Path.Combine(content, Path.GetRelativePath(PublishRepository.Content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }

        // Written after the copying, since File.Copy throws when the target already exists.
        File.WriteAllText(Path.Combine(content, "scripts", "UIEndPanel.lua.txt"), "error('the end screen gives up')\n");
        var bucket = Path.Combine(temp.FullName, "bucket");
        // The broken script is signed along with the rest, so it is its own error that stops it
        // and not the signature check. The key is needed only while the bucket is written.
        using (var key = Dogfight.Publish.SigningKey.LoadDevelopment())
        {
            Dogfight.Publish.BucketPublisher.Write(Dogfight.Publish.BucketPublisher.Build(content), bucket, key);
        }

        using var server = Dogfight.Desktop.BucketServer.Start(bucket);
        var log = Path.Combine(temp.FullName, "run.log");

        // Autoplay and quick take the run through a round without a player, so that it gets to the
        // end screen within its frames.
        var (code, _, error) = GameProcess.Run(temp.FullName, "--headless", "--autoplay", "--quick", "--frames", "6000", "--server", server.BaseAddress.AbsoluteUri, "--log", log, "--data-dir", Data);

        // Code 4 sets this apart from a failed start-up, which ends with 3. The checks below
        // confirm that the first scene had loaded and that no start-up failure was logged.
        Assert.True(code == 4, $"exit {code}; stderr:\n{error}");
        Assert.Contains("Dogfight: screen failed: EndPanel script: not bound: ", error, StringComparison.Ordinal);
        Assert.Contains("the end screen gives up", error, StringComparison.Ordinal);
        var lines = File.ReadAllLines(log);
        Assert.Contains("[Info] Scene loaded: FrameStart", lines);
        Assert.DoesNotContain(lines, l => l.Contains("Start-up failed", StringComparison.Ordinal));
    }

    [WindowFact]
    public void The_window_shows_the_start_up_failure_until_it_closes_and_exits_with_3()
    {
        var port = ClosedPort();
        var shot = Path.Combine(temp.FullName, "failed.png");
        // The picture is taken at frame 35 of 40, so the window must still be drawing the failure
        // then, and the exit code must be 3 although the run used up its frames.
        var (code, _, error) = GameProcess.Run(temp.FullName, "--frames", "40", "--screenshot", shot, "--at", "35", "--server", $"https://127.0.0.1:{port}/", "--data-dir", Data);

        Assert.True(code == 3, $"exit {code}; stderr:\n{error}");
        // Raylib allocates the pixels outside the garbage collector's reach, so the image is
        // unloaded in the finally block even when a check fails.
        var image = Raylib.LoadImage(shot);
        try
        {
            // The error screen's red bar runs down the left margin; the game's screens never put it there.
            var bar = Raylib.GetImageColor(image, 60, 360);
            // Limits instead of an exact colour: strongly red, with little green or blue.
            Assert.True(bar.R > 200 && bar.G < 90 && bar.B < 100, $"no error bar: {bar}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [WindowFact]
    public void The_window_run_prints_only_the_games_own_lines()
    {
        // Without a sound card the sound libraries would print their own errors here; the game says it once itself.
        var (code, output, error) = GameProcess.Run(temp.FullName, "--frames", "20", "--data-dir", Data);

        Assert.True(code == 0, $"exit {code}; stderr:\n{error}");
        Assert.Equal(string.Empty, output);
        // Empty lines are dropped first, because the text after the last line break would not
        // match.
        Assert.All(error.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => Assert.Matches(LogLine(), l));
        // None on a machine with a sound device, one without; a second would mean that the message
        // is repeated.
        Assert.True(error.Split('\n').Count(l => l.Contains("no audio device", StringComparison.Ordinal)) <= 1, error);
    }

    /// <summary>
    /// One case has no DISPLAY; the other names a display number that no server is expected to
    /// answer on. WAYLAND_DISPLAY is cleared in both, so that a Wayland session cannot provide a
    /// window instead.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(":4999")]
    public void Without_a_display_the_window_run_exits_with_1_and_suggests_headless(string? display)
    {
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null };
        var (code, _, error) = GameProcess.RunWith(environment, temp.FullName, "--frames", "5", "--data-dir", Data);

        Assert.True(code == 1, $"exit {code}; stderr:\n{error}");
        Assert.Contains("Dogfight: cannot open a window:", error, StringComparison.Ordinal);
        // The message has to offer both ways out: running without a window, or running under a
        // virtual display.
        Assert.Contains("--headless", error, StringComparison.Ordinal);
        Assert.Contains("virtual display", error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_start_up_profile_is_this_builds_own_and_another_builds_is_deleted()
    {
        // The folder is made before the run so that a stale profile can be planted in it.
        Directory.CreateDirectory(Data);
        // The name has the form the program uses, with 16 hexadecimal digits, so it is taken for a
        // profile of another build.
        var other = Path.Combine(Data, "startup-00000000DEADBEEF.jitprofile");
        File.WriteAllText(other, "another build's profile");

        var (code, _, error) = GameProcess.Run(temp.FullName, "--headless", "--frames", "30", "--data-dir", Data);

        Assert.True(code == 0, $"exit {code}; stderr:\n{error}");
        Assert.False(File.Exists(other));
        // Exactly one profile is left, and as the planted one is gone, it is the one this run
        // wrote.
        var written = Assert.Single(Directory.GetFiles(Data, "startup-*.jitprofile"));
        Assert.Matches("^startup-[0-9A-F]{16}\\.jitprofile$", Path.GetFileName(written));
    }

    /// <summary>OpenGL taken away from the game's process only: the libraries it needs read as empty files in a mount namespace of its own.</summary>
    [MountNamespaceTheory]
    [InlineData("libGLX.so.0 libGL.so.1", "OpenGL is not installed (no libGLX.so.0 or libGL.so.1;")]
    [InlineData("libGLX_mesa.so.0", "no OpenGL driver offers a window format for the display")]
    [InlineData("dri/swrast_dri.so dri/kms_swrast_dri.so", "the OpenGL driver refused to make a context")]
    public void Without_a_working_OpenGL_the_window_run_exits_with_1_and_names_what_is_missing(string hidden, string message)
    {
        // Each name is looked up where the system keeps its libraries; one that is not there is left alone.
        var script = $$"""
            for name in {{hidden}}; do
              for dir in /usr/lib/x86_64-linux-gnu /usr/lib/aarch64-linux-gnu /usr/lib64 /usr/lib; do
                if [ -e "$dir/$name" ]; then mount --bind /dev/null "$(readlink -f "$dir/$name")" || exit 97; fi
              done
            done
            exec "$@"
            """;
        // The last "sh" becomes $0 of the script, so the program and its arguments start at $1 and
        // exec "$@" runs them unchanged. The mounts are made inside the new namespace, and the
        // rest of the system keeps its libraries.
        var (code, _, error) = GameProcess.RunUnder(["unshare", "-m", "sh", "-c", script, "sh"], temp.FullName, "--frames", "5", "--data-dir", Data);

        // A mount that fails ends the script with 97, so trouble in the set-up is not mistaken for
        // the game's own exit code 1.
        Assert.True(code == 1, $"exit {code}; stderr:\n{error}");
        Assert.Contains("Dogfight: cannot open a window: " + message, error, StringComparison.Ordinal);
        Assert.Contains("apt-get install libgl1 libglx-mesa0 libgl1-mesa-dri", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Null content means that the file is not written at all. The other cases cover broken JSON,
    /// an unknown name, a plain http address, a number outside 1 to 600, null and empty values, and
    /// the development key used with a server that is not on this machine.
    /// </summary>
    [Theory]
    [InlineData("missing.json", null, "settings file not found")]
    [InlineData("bad.json", "{ \"PlatformType\": ", "settings file")]
    [InlineData("unknown.json", "{ \"Platform\": \"OPPO\" }", "Platform")]
    [InlineData("http.json", "{ \"ServerPath\": \"http://cdn.test/\" }", "must use https")]
    [InlineData("overflow.json", "{ \"HttpTimeoutSeconds\": 1e308 }", "\"HttpTimeoutSeconds\" is 1E+308; allowed: 1 to 600 seconds")]
    [InlineData("nulls.json", "{ \"PlatformType\": null }", "\"PlatformType\" is null")]
    [InlineData("nokey.json", "{ \"ScriptPublicKey\": \"\" }", "\"ScriptPublicKey\" is empty")]
    [InlineData("noscripts.json", "{ \"LoadLuaNames\": [] }", "\"LoadLuaNames\" is empty")]
    [InlineData("devkey.json", "{ \"ServerPath\": \"https://cdn.test/\" }", "ScriptPublicKey is the development key, which is trusted only for a bucket on this machine")]
    public void A_bad_settings_file_exits_with_2_and_says_why(string name, string? content, string message)
    {
        var path = Path.Combine(temp.FullName, name);
        if (content is not null)
        {
            File.WriteAllText(path, content);
        }

        // One frame keeps the run short if a bad file were accepted after all.
        var (code, _, error) = GameProcess.Run(temp.FullName, "--headless", "--frames", "1", "--settings", path, "--data-dir", Data);

        Assert.Equal(2, code);
        Assert.Contains(message, error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_data_folder_that_cannot_be_made_is_said_once_and_rounds_play_normally(bool onTheCommandLine)
    {
        // A file stands where the folder should be. The command line points at the file itself and
        // the settings file at a path below it, and a folder can be made at neither.
        var blocked = Path.Combine(temp.FullName, "taken");
        File.WriteAllText(blocked, "a file where the data folder should be");
        var log = Path.Combine(temp.FullName, "run.log");
        var settings = Path.Combine(temp.FullName, "settings.json");
        // Serialising the path gives a quoted JSON string with backslashes escaped, as Windows
        // paths need.
        File.WriteAllText(settings, $"{{ \"DataDirectory\": {System.Text.Json.JsonSerializer.Serialize(Path.Combine(blocked, "sub"))} }}");
        string[] folder = onTheCommandLine ? ["--data-dir", blocked] : ["--settings", settings];

        // Data is not used here, since the folder under test takes its place.
        var (code, _, error) = GameProcess.Run(temp.FullName, ["--headless", "--autoplay", "--frames", "1500", "--log", log, .. folder]);

        Assert.True(code == 0, $"exit {code}; stderr:\n{error}");
        var lines = File.ReadAllLines(log);
        // The one line that is not information must be the warning, so it is said once and nothing
        // else goes wrong in the run.
        var warning = Assert.Single(lines, l => !l.StartsWith("[Info]", StringComparison.Ordinal));
        Assert.StartsWith("[Warning] Data folder ", warning, StringComparison.Ordinal);
        Assert.Contains("kept in memory for this run only", warning, StringComparison.Ordinal);
        Assert.Contains("[Info] WXManager: InitFinished 0", lines);
        Assert.Contains("[Info] Scene loaded: FrameGame", lines);
        // The automatic player must still be in its round at the end, so the missing folder has
        // not spoiled play.
        Assert.DoesNotContain(lines, l => l.Contains("game over", StringComparison.Ordinal));
    }

    /// <summary>
    /// The name differs from "Wechat" only in its capital letter. That is enough for a warning that
    /// suggests the right spelling, but not for refusing to run.
    /// </summary>
    [Fact]
    public void A_mistyped_platform_kind_still_runs_and_is_warned_about_once()
    {
        var (code, _, error) = GameProcess.Run(temp.FullName, "--headless", "--frames", "30", "--platform", "wechat", "--data-dir", Data);

        Assert.True(code == 0, $"exit {code}; stderr:\n{error}");
        var warning = Assert.Single(error.Split('\n'), l => l.Contains("Platform kind \"wechat\"", StringComparison.Ordinal));
        Assert.Contains("closest: \"Wechat\"", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void A_log_on_a_full_disk_is_given_up_with_one_message_and_the_run_ends_cleanly()
    {
        // Linux has this device: it can be opened, but writing to it fails as on a full disk.
        // Where it does not exist the test returns early and counts as passed.
        if (!File.Exists("/dev/full"))
        {
            return;
        }

        var (code, _, error) = GameProcess.Run(temp.FullName, "--headless", "--frames", "200", "--log", "/dev/full", "--data-dir", Data);

        Assert.True(code == 0, $"exit {code}; stderr:\n{error}");
        // A run of 200 frames has many chances to write, so a single message shows that the log is
        // given up after the failure.
        Assert.Single(error.Split('\n'), l => l.StartsWith("Dogfight: the log file /dev/full cannot be written", StringComparison.Ordinal));
    }

    [Fact]
    public async Task SIGTERM_ends_the_run_in_order_with_exit_0_and_the_log_written()
    {
        // Windows has no SIGTERM to send, so the test returns early there.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var log = Path.Combine(temp.FullName, "term.log");
        var start = new System.Diagnostics.ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Dogfight"))
        {
            WorkingDirectory = temp.FullName,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        // No --frames here, so the signal is what has to end the run.
        foreach (var a in new[] { "--headless", "--log", log, "--data-dir", Data })
        {
            start.ArgumentList.Add(a);
        }

        using var game = System.Diagnostics.Process.Start(start)!;
        // Both streams are read from the beginning, because a pipe that nobody empties fills up
        // and would block the game in the middle of a write.
        var error = game.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        _ = game.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        try
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // Looks at the log every 100 ms until the first screen is up, so that the signal meets
            // a running game and not one still starting. It fails after 60 seconds, or as soon as
            // the game has exited by itself.
            while (!(File.Exists(log) && ReadShared(log).Contains("[Info] Scene loaded: FrameStart", StringComparison.Ordinal)))
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60) && !game.HasExited, "the game did not reach its first screen");
                Thread.Sleep(100);
            }

            // The kill command is used because Process.Kill sends SIGKILL, which a program cannot
            // catch and so could not shut down in order.
            using (var kill = System.Diagnostics.Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                kill.WaitForExit();
            }

            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not end after SIGTERM");
        }
        finally
        {
            // If a check above failed the game may still be running; it is ended here so that no
            // process outlives the test.
            if (!game.HasExited)
            {
                game.Kill();
            }
        }

        // Completes once the game has closed its end of the pipe, so it is awaited after the exit
        // and holds the whole text.
        var stderr = await error;
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}; stderr:\n{stderr}");
        Assert.Contains("[Info] Desktop: SIGTERM received; shutting down", File.ReadAllLines(log));
    }

    [Fact]
    public void A_bad_option_exits_with_2_before_anything_starts()
    {
        // Must not exist after the run: a log file would show that the program began work before
        // it had checked its options.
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
        // The run goes five frames past the one to be saved, and the unusual size shows that the
        // picture follows the options.
        var (code, _, error) = GameProcess.Run(temp.FullName, "--frames", "45", "--screenshot", shot, "--at", "40", "--log", log, "--data-dir", Data, "--width", "960", "--height", "540");

        Assert.True(code == 0, $"exit {code}; stderr:\n{error}");
        Assert.Contains($"[Info] Screenshot saved: {shot} (frame 40)", File.ReadAllLines(log));
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((960, 540), (image.Width, image.Height));

            // A drawn screen (sky, panels, antialiased text) has many colours; a blank or failed one has one or two.
            var colours = new HashSet<(byte, byte, byte)>();
            // Every third pixel in each direction gives 320 by 180 samples, 57,600 in all, which
            // is plenty for counting colours and far fewer calls than reading the full picture.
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

    /// <summary>
    /// Only a path: apart from the test that plants a profile, the folder is left for the run to
    /// make. It lies in the temporary folder, so runs do not touch the user's own data and Dispose
    /// removes it.
    /// </summary>
    private string Data => Path.Combine(temp.FullName, "data");

    /// <summary>
    /// The game still has the log open for writing, so the reader must allow other writers; the
    /// plain File.ReadAllText does not share the file that way.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>A loopback port nothing listens on, so a connection there is refused at once.</summary>
    private static int ClosedPort()
    {
        // Port 0 lets the system choose a free one. The number exists only after Start, so it is
        // read between Start and Stop.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>
    /// A level in brackets, one space, then something other than a space: "[Info] Scene loaded:
    /// FrameStart" matches, while "[Info]" alone or an indented continuation line does not.
    /// </summary>
    [GeneratedRegex(@"^\[(Info|Warning|Error)\] \S")]
    private static partial Regex LogLine();
}
