using System.Diagnostics;

namespace Dogfight.Tests.Desktop;

/// <summary>
/// Instant clicks and key taps (press and release sent at once, as a touchpad tap or a fast clicker does) in the
/// game's real window, on every platform kind: each one acts once, whether the mouse reaches the game directly or as
/// the host's touches.
/// </summary>
public sealed class QuickClickWindowTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private static readonly string[] Kinds = ["Wechat", "OPPO", "VIVO", "QQ", "233"];
    private readonly DirectoryInfo temp = Directory.CreateTempSubdirectory("dogfight-clicks-");

    public void Dispose() => temp.Delete(recursive: true);

    [VirtualDisplayFact]
    public async Task Every_instant_click_and_key_tap_acts_once_on_every_platform_kind()
    {
        // The kinds play side by side, each on a display of its own.
        var runs = Kinds.Select(kind => Task.Run(() => Play(kind)));
        await Task.WhenAll(runs);
    }

    private void Play(string kind)
    {
        var folder = Path.Combine(temp.FullName, kind);
        using var display = VirtualDisplay.Start(1280, 720);
        using var game = RunningGame.Start(display, folder, kind);
        game.WaitFor("[Info] Scene loaded: FrameStart");

        // A frame is in the frame log once it has been on screen (the loading screen may never be, when start-up is
        // through before the window's first frame).
        game.WaitUntil(() => game.Drawn(Dogfight.Game.FrameStartScene.Name), $"{kind}: the start screen on screen");

        // The pause overlay (over the privacy panel on OPPO and VIVO), by a tapped Esc, and its "继续" button.
        display.Xdotool("key", "Escape");
        game.WaitFor("[Info] Pause: on in FrameStart");
        display.Click(510, 512);
        game.WaitFor("[Info] Pause: off");

        if (kind is "OPPO" or "VIVO")
        {
            // The privacy panel of the first start screen: "同意". The player sees the panel go before clicking what
            // was under it; agreeing is stored as it goes.
            var storage = Path.Combine(folder, "data", "quickgame-storage.json");
            game.WaitUntil(() => Stored(storage, "isOpenVib") == 1, "vibration is on on a fresh install");
            display.Click(800, 496);
            game.WaitUntil(() => Stored(storage, "isNoMorePrivateQue") is not null, $"{kind}: \"同意\" closes the privacy panel");

            // The vibration switch flips once per click: a lost click or one taken twice leaves the stored value wrong.
            for (var i = 1; i <= 3; i++)
            {
                display.Click(100, 80);
                var expected = i % 2 == 0 ? 1 : 0;
                game.WaitUntil(() => Stored(storage, "isOpenVib") == expected, $"{kind}: vibration click {i} flips the switch to {expected}");
            }
        }

        // "开始游戏" starts a round.
        display.Click(640, 527);
        game.WaitFor("[Info] Scene loaded: FrameMatching");
    }

    private static int? Stored(string storage, string key)
    {
        try
        {
            using var stream = new FileStream(storage, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var document = System.Text.Json.JsonDocument.Parse(stream);
            return document.RootElement.TryGetProperty(key, out var value) ? value.GetInt32() : null;
        }
        catch (Exception ex) when (ex is IOException or System.Text.Json.JsonException)
        {
            return null;
        }
    }

    /// <summary>The game in its window on a virtual display, with its log; killed when disposed.</summary>
    private sealed class RunningGame : IDisposable
    {
        private readonly Process process;
        private readonly string log;
        private readonly string frameLog;
        private readonly string kind;
        private readonly Task<string> error;
        private readonly Task<string> output;

        private RunningGame(Process process, string log, string frameLog, string kind)
        {
            this.process = process;
            this.log = log;
            this.frameLog = frameLog;
            this.kind = kind;
            error = process.StandardError.ReadToEndAsync();
            output = process.StandardOutput.ReadToEndAsync();
        }

        public static RunningGame Start(VirtualDisplay display, string folder, string kind)
        {
            Directory.CreateDirectory(folder);
            var log = Path.Combine(folder, "game.log");
            var frameLog = Path.Combine(folder, "frames.txt");
            var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Dogfight"))
            {
                WorkingDirectory = folder,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.Environment["DISPLAY"] = display.Name;
            start.Environment.Remove("WAYLAND_DISPLAY");
            foreach (var a in new[] { "--platform", kind, "--data-dir", Path.Combine(folder, "data"), "--log", log, "--frame-log", frameLog, "--width", "1280", "--height", "720" })
            {
                start.ArgumentList.Add(a);
            }

            return new RunningGame(Process.Start(start)!, log, frameLog, kind);
        }

        public void WaitFor(string line) => WaitUntil(() => Lines(log).Contains(line), $"{kind}: the log line \"{line}\"");

        /// <summary>True once a frame of <paramref name="scene"/> has been on screen.</summary>
        public bool Drawn(string scene) => Lines(frameLog).Any(l => l.StartsWith(scene + " ", StringComparison.Ordinal));

        public void WaitUntil(Func<bool> done, string what)
        {
            var clock = Stopwatch.StartNew();
            while (!done())
            {
                if (process.HasExited || clock.Elapsed > Patience)
                {
                    // The window library writes its own messages to standard output.
                    var exited = process.HasExited ? $"the game ended with {process.ExitCode}; stderr:\n{error.Result}\nstdout:\n{output.Result}" : "it did not come";
                    Assert.Fail($"{what}: {exited}\nlog:\n{string.Join('\n', Lines(log).TakeLast(15))}");
                }

                Thread.Sleep(100);
            }
        }

        public void Dispose()
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }

            process.Dispose();
        }

        private static string[] Lines(string file)
        {
            try
            {
                using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                return new StreamReader(stream).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            }
            catch (FileNotFoundException)
            {
                return [];
            }
        }
    }
}
