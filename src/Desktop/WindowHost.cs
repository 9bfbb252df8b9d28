using System.Collections.Immutable;
using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Dogfight.Desktop.Input;
using Dogfight.Desktop.Rendering;
using Dogfight.Engine;
using Dogfight.Game;
using Raylib_cs;

namespace Dogfight.Desktop;

/// <summary>
/// The resizable raylib window: mouse, keys, a gamepad and size go into the engine's input each frame, the frame
/// is drawn at up to 60 per second with the real frame delta (as fast as it goes while the loading screen shows,
/// for a few seconds at most), and the screenshot frame is saved as a PNG. F11 and Alt+Enter switch fullscreen;
/// the window's size, place and fullscreen state are kept between runs.
/// </summary>
internal sealed class WindowHost : IFrameHost
{
    public const string Title = "Sky Ace";
    private const int TargetFps = 60;
    private const float LongestFrame = 0.1f;

    /// <summary>The loading screen runs uncapped for at most this long, so its downloads advance every frame, not every 60th of a second.</summary>
    private static readonly TimeSpan LongestUncappedLoading = TimeSpan.FromSeconds(5);

    private static readonly ImmutableArray<(Key Key, KeyboardKey Ray)> Keys =
    [
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.W, KeyboardKey.W), (Key.A, KeyboardKey.A), (Key.S, KeyboardKey.S), (Key.D, KeyboardKey.D),
        (Key.Space, KeyboardKey.Space), (Key.C, KeyboardKey.C), (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter),
    ];

    private readonly FrameRenderer renderer;
    private readonly string? screenshotFile;
    private readonly int screenshotFrame;
    private readonly Stopwatch busy = new();
    private readonly Stopwatch sinceLastFrame = new();
    private readonly Stopwatch sinceOpen = Stopwatch.StartNew();
    private readonly FrameTimes times;
    private readonly GamepadReader gamepad = new();
    private readonly List<KeyboardKey> tapped = [];
    private readonly string? dataDirectory;
    private readonly IPlatformPresses? platformPresses;
    private readonly PlatformPresses pressReading = new();
    private WindowState windowed;
    private int leftPressesSince;
    private int rightPressesSince;
    private bool unreadEvents;
    private volatile bool leaveRequested;
    private float lastBusy;
    private double lastDrawnMs;
    private double heldSeconds;
    private string onScreen = string.Empty;
    private readonly bool uncapped;
    private bool loadingOnScreen;
    private bool capped;
    private bool warmingUp;

    private WindowHost(GlyphAtlas fonts, DesktopOptions options, string? screenshotFile, int screenshotFrame, string? dataDirectory, WindowState windowed, string? frameLogFile)
    {
        times = new FrameTimes(frameLogFile);
        renderer = new FrameRenderer(fonts);
        this.screenshotFile = screenshotFile;
        this.screenshotFrame = screenshotFrame;
        this.dataDirectory = dataDirectory;
        this.windowed = windowed;
        uncapped = options.Uncapped;
        platformPresses = OpenPlatformPresses();
    }

    public bool Headless => false;

    public bool CloseRequested => leaveRequested || Raylib.WindowShouldClose();

    /// <summary>True while the window covers its monitor without a border.</summary>
    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// Opens the window as it was left in <paramref name="dataDirectory"/> (null: nothing is remembered), with the
    /// command line's size and --fullscreen winning; or returns null with the reason when there is no display.
    /// <paramref name="displayCheck"/> is <see cref="DisplayCheck.Run"/>, started by the caller as early as it can;
    /// its display connection is closed once the window has opened.
    /// </summary>
    public static unsafe WindowHost? Open(DesktopOptions options, string fontsFolder, string? dataDirectory, Task<DisplayCheck.Result> displayCheck, out string? problem)
    {
        // Its glyphs are rasterised on another core while the display is tried and the window opens; the GL is
        // needed only to upload them.
        var fonts = GlyphAtlas.Open(fontsFolder);
        using var check = displayCheck.GetAwaiter().GetResult();
        if (check.Problem is { } noDisplay)
        {
            fonts.Dispose();
            problem = DisplayCheck.Message(noDisplay);
            return null;
        }

        var remembered = dataDirectory is null ? new WindowState() : WindowState.Load(dataDirectory);
        if (options.SizeGiven)
        {
            remembered = remembered with { Width = options.Width, Height = options.Height };
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.SetTraceLogCallback(&WhileOpening);
        Raylib.InitWindow(remembered.Width, remembered.Height, Title);
        Raylib.SetTraceLogCallback(null);
        if (!Raylib.IsWindowReady())
        {
            fonts.Dispose();
            problem = DisplayCheck.Message("the window library could not start");
            return null;
        }

        // Escape belongs to the game; only the window's close button quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        var state = Place(remembered);
        var host = new WindowHost(fonts, options, options.ScreenshotFile, options.ScreenshotFrame ?? 0, dataDirectory, state with { Fullscreen = false }, options.FrameLogFile);
        if (options.Fullscreen || state.Fullscreen)
        {
            host.ToggleFullscreen();
        }

        problem = null;
        return host;
    }

    /// <summary>Ends the loop after the current frame (Ctrl+C in the terminal).</summary>
    public void RequestClose() => leaveRequested = true;

    public float BeginFrame(World world, bool loading)
    {
        busy.Restart();
        KeepWhatWasRead();

        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (tapped.Contains(KeyboardKey.F11) || (alt && (tapped.Contains(KeyboardKey.Enter) || tapped.Contains(KeyboardKey.KpEnter))))
        {
            ToggleFullscreen();
        }
        else if (!IsFullscreen && !Raylib.IsWindowMinimized())
        {
            RememberWindowed();
        }

        var input = world.Input;
        input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        input.Focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        ReadMouse(input);
        foreach (var (key, ray) in Keys)
        {
            var presses = Count(ray) + (key == Key.Enter ? Count(KeyboardKey.KpEnter) : 0);
            input.SetKey(key, Raylib.IsKeyDown(ray) || (key == Key.Enter && Raylib.IsKeyDown(KeyboardKey.KpEnter)), presses);
        }

        gamepad.Read(input);
        tapped.Clear();

        if (!capped && !uncapped && (!loading || sinceOpen.Elapsed >= LongestUncappedLoading))
        {
            // Raylib starts uncapped; once capped, the window stays so.
            Raylib.SetTargetFPS(TargetFps);
            capped = true;
        }

        // Timed here rather than by raylib, which cannot see frames that were held instead of drawn. Each
        // interval counts for the scene whose picture was on screen at its end.
        var last = sinceLastFrame.IsRunning ? (float)sinceLastFrame.Elapsed.TotalSeconds : 0f;
        sinceLastFrame.Restart();
        if (onScreen.Length > 0)
        {
            times.Add(onScreen, last, lastBusy, lastDrawnMs);
        }

        // A scene's time starts when its readying ends: the hold is not played as a burst of catch-up steps
        // in the scene's first frames.
        var played = Math.Max(0f, last - (float)heldSeconds);
        heldSeconds = 0;
        return Math.Clamp(played, 0f, LongestFrame);
    }

    public void Draw(World world, int frame, bool loading)
    {
        ReadEventsNow();
        Raylib.BeginDrawing();
        renderer.Draw(world, Screen);
        Finish(frame);
        lastBusy = (float)busy.Elapsed.TotalSeconds;
        if (RenderStats.In(world) is { } stats)
        {
            stats.FrameMilliseconds = lastBusy * 1000f;
        }

        // Ending the drawing reads the events again, which empties the key queue.
        KeepKeys();
        Raylib.EndDrawing();
        unreadEvents = true;
        lastDrawnMs = times.SinceStartMs;
        onScreen = world.Scenes.CurrentSceneName;
        loadingOnScreen = loading;

        // Once the start-up chain is through, its cores are free for the round's code.
        if (!warmingUp && !loading)
        {
            warmingUp = true;
            CodeWarmUp.Start();
        }
    }

    /// <summary>Uploads what the first frame needs whatever it shows (the font atlas), while the game is still being readied.</summary>
    public void UploadFirstNeeds() => renderer.UploadFonts();

    public bool CanHold(int frame) => screenshotFile is null || frame != screenshotFrame;

    public void Hold(World world)
    {
        renderer.Prepare(world, Screen);

        // Drawn once into the back buffer, which the next picture clears before it is shown: the scene's first
        // frame on screen then finds the rasteriser's shader variants and its own drawing code ready. Not after
        // the loading screen, where the start screen is wanted up as soon as it can be.
        if (!loadingOnScreen)
        {
            Rlgl.LoadIdentity();
            renderer.Draw(world, Screen);
            Rlgl.DrawRenderBatchActive();
        }
        lastBusy = (float)busy.Elapsed.TotalSeconds;
        lastDrawnMs = times.SinceStartMs;
        heldSeconds = sinceLastFrame.Elapsed.TotalSeconds;
    }

    public void DrawFailure(string message, bool afterStartup, int frame)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            leaveRequested = true;
        }

        Raylib.BeginDrawing();
        renderer.DrawFailure(afterStartup ? ErrorScreen.ScreenFailedTitle : ErrorScreen.Title, message, Screen);
        Finish(frame);
        Raylib.EndDrawing();
        unreadEvents = true;
        onScreen = afterStartup ? "screen failure" : "start-up failure";
    }

    public void Dispose()
    {
        if (dataDirectory is not null)
        {
            windowed.Save(dataDirectory);
        }

        times.Dispose();
        renderer.Dispose();
        platformPresses?.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>Switches between the window and borderless fullscreen at the monitor's size; the layout follows the new size.</summary>
    public void ToggleFullscreen()
    {
        var wasFullscreen = IsFullscreen;
        if (!wasFullscreen)
        {
            RememberWindowed();
        }

        Raylib.ToggleBorderlessWindowed();
        windowed = windowed with { Fullscreen = IsFullscreen };
        // The new size reaches the screen size only with the next frame's events; say what it will be.
        var monitor = Raylib.GetCurrentMonitor();
        Log.Info(IsFullscreen
            ? $"Window: fullscreen at {Raylib.GetMonitorWidth(monitor)}x{Raylib.GetMonitorHeight(monitor)}"
            : $"Window: windowed at {windowed.Width}x{windowed.Height}");
    }

    // Raylib reads the window's events once per frame, as it ends the drawing, and keeps only each mouse button's
    // state: a click whose press and release come between two reads is lost. Reading them once more between the
    // frame's step and its drawing halves that gap on a slow frame; what a read saw waits for the next frame.
    private void ReadEventsNow()
    {
        KeepKeys();
        Raylib.PollInputEvents();
        unreadEvents = true;
        KeepWhatWasRead();

        // Each read forgets the close request of the one before.
        if (Raylib.WindowShouldClose())
        {
            leaveRequested = true;
        }
    }

    // Once after each read: the keys it queued and whether a mouse button went down in it. A frame that holds the
    // last picture reads nothing, and the press raylib still reports then is one already taken.
    private void KeepWhatWasRead()
    {
        KeepKeys();
        if (unreadEvents)
        {
            unreadEvents = false;
            leftPressesSince += Raylib.IsMouseButtonPressed(MouseButton.Left) ? 1 : 0;
            rightPressesSince += Raylib.IsMouseButtonPressed(MouseButton.Right) ? 1 : 0;
        }
    }

    // The platform's own button events where there are some: they hold every press, with where it was (each press
    // is shown there in its turn). Else raylib's reads, which lose a press let go before the next read.
    private void ReadMouse(InputState input)
    {
        input.MousePosition = Raylib.GetMousePosition();
        if (platformPresses is null)
        {
            input.SetMouseButton(Raylib.IsMouseButtonDown(MouseButton.Left), leftPressesSince);
            input.SetRightMouseButton(Raylib.IsMouseButtonDown(MouseButton.Right), rightPressesSince);
        }
        else
        {
            platformPresses.Read(Raylib.GetWindowPosition(), Screen, pressReading);
            input.SetMouseButton(pressReading.LeftDown, pressReading.LeftPresses);
            input.SetRightMouseButton(pressReading.RightDown, pressReading.RightPresses);
        }

        leftPressesSince = 0;
        rightPressesSince = 0;
    }

    private int Count(KeyboardKey key)
    {
        var n = 0;
        foreach (var k in tapped)
        {
            n += k == key ? 1 : 0;
        }

        return n;
    }

    // The window library's messages while the window opens. When its platform fails to start (the display stopped
    // answering since it was tried) the library says so and goes on into its drawing set-up without an OpenGL,
    // which crashes the process: the run ends here instead, with the reason in the log and on standard error.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void WhileOpening(int level, sbyte* format, sbyte* args)
    {
        var text = Logging.GetLogMessage((IntPtr)format, (IntPtr)args);
        if (text.StartsWith("GLFW: Failed to initialize", StringComparison.Ordinal))
        {
            Log.Error(DisplayCheck.Message($"the window library could not start ({text})"));
            Environment.Exit(DesktopRunner.NoWindowExit);
        }

        Log.Warning($"Window library: {text}");
    }

    private static unsafe IPlatformPresses? OpenPlatformPresses()
    {
        string? problem;
        IPlatformPresses? opened = OperatingSystem.IsWindows()
            ? WindowsPresses.Open((IntPtr)Raylib.GetWindowHandle(), out problem)
            : X11Presses.Open(out problem);
        if (opened is null)
        {
            Log.Warning($"Window: {problem}; a click let go within a frame may be lost");
        }

        return opened;
    }

    // Keys pressed since the last frame, even those already let go: on a slow frame a quick tap is not lost.
    private void KeepKeys()
    {
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            tapped.Add((KeyboardKey)k);
        }
    }

    // Applies the remembered size and place to the monitors there are now.
    private static WindowState Place(WindowState remembered)
    {
        var monitors = new List<ScreenArea>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors.Add(new ScreenArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }

        var state = remembered.FitTo(monitors);
        if (state.Width != Raylib.GetScreenWidth() || state.Height != Raylib.GetScreenHeight())
        {
            Raylib.SetWindowSize(state.Width, state.Height);
        }

        if (state.X is { } x && state.Y is { } y)
        {
            Raylib.SetWindowPosition(x, y);
        }
        else if (monitors.Count > 0)
        {
            var m = monitors[Math.Clamp(Raylib.GetCurrentMonitor(), 0, monitors.Count - 1)];
            Raylib.SetWindowPosition(m.X + ((m.Width - state.Width) / 2), m.Y + ((m.Height - state.Height) / 2));
        }

        return state;
    }

    private void RememberWindowed()
    {
        var at = Raylib.GetWindowPosition();
        var (w, h, x, y) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)at.X, (int)at.Y);
        if (w != windowed.Width || h != windowed.Height || x != windowed.X || y != windowed.Y)
        {
            windowed = windowed with { Width = w, Height = h, X = x, Y = y };
        }
    }

    private static Vector2 Screen => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    // The picture is read back before the buffers swap, while it is still the one just drawn.
    private void Finish(int frame)
    {
        if (screenshotFile is null || frame != screenshotFrame)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(screenshotFile);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (Raylib.ExportImage(image, full))
            {
                Log.Info($"Screenshot saved: {full} (frame {frame})");
            }
            else
            {
                Log.Error($"Screenshot: cannot write {full}");
            }
        }
        catch (IOException ex)
        {
            Log.Error($"Screenshot: cannot write {full}: {ex.Message}");
        }
        catch (UnauthorizedAccessException ex)
        {
            Log.Error($"Screenshot: cannot write {full}: {ex.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
