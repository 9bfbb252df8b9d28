using System.Diagnostics;
using System.Numerics;
using Dogfight.Desktop.Rendering;
using Dogfight.Engine;
using Dogfight.Game;
using Raylib_cs;

namespace Dogfight.Desktop;

/// <summary>
/// The resizable raylib window: mouse, keys and size go into the engine's input each frame, the frame is drawn at
/// up to 60 per second with the real frame delta (as fast as it goes while the loading screen shows, for a few
/// seconds at most), and the screenshot frame is saved as a PNG.
/// </summary>
internal sealed class WindowHost : IFrameHost
{
    public const string Title = "Sky Ace";
    private const int TargetFps = 60;
    private const float LongestFrame = 0.1f;

    /// <summary>The loading screen runs uncapped for at most this long, so its downloads advance every frame, not every 60th of a second.</summary>
    private static readonly TimeSpan LongestUncappedLoading = TimeSpan.FromSeconds(5);

    private static readonly (Key Key, KeyboardKey Ray)[] Keys =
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
    private bool leaveRequested;
    private float lastBusy;
    private double lastDrawnMs;
    private string onScreen = string.Empty;
    private bool capped;

    private WindowHost(string fontsFolder, string? screenshotFile, int screenshotFrame, string? frameLogFile)
    {
        times = new FrameTimes(frameLogFile);
        renderer = new FrameRenderer(fontsFolder);
        this.screenshotFile = screenshotFile;
        this.screenshotFrame = screenshotFrame;
    }

    public bool Headless => false;

    public bool CloseRequested => leaveRequested || Raylib.WindowShouldClose();

    /// <summary>Opens the window, or returns null with the reason when there is no display to open it on.</summary>
    public static WindowHost? Open(DesktopOptions options, string fontsFolder, out string? problem)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            problem = "cannot open a window (is a display available?); use --headless to run without one";
            return null;
        }

        // Escape belongs to the game; only the window's close button quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        problem = null;
        return new WindowHost(fontsFolder, options.ScreenshotFile, options.ScreenshotFrame ?? 0, options.FrameLogFile);
    }

    /// <summary>Ends the loop after the current frame (Ctrl+C in the terminal).</summary>
    public void RequestClose() => leaveRequested = true;

    public float BeginFrame(World world)
    {
        busy.Restart();
        var input = world.Input;
        input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        input.Focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        input.MousePosition = Raylib.GetMousePosition();
        input.SetMouseButton(Raylib.IsMouseButtonDown(MouseButton.Left));
        foreach (var (key, ray) in Keys)
        {
            input.SetKey(key, Raylib.IsKeyDown(ray) || (key == Key.Enter && Raylib.IsKeyDown(KeyboardKey.KpEnter)));
        }

        if (!capped && (world.Scenes.CurrentSceneName != LaunchScene.Name || sinceOpen.Elapsed >= LongestUncappedLoading))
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

        return Math.Clamp(last, 0f, LongestFrame);
    }

    public void Draw(World world, int frame)
    {
        Raylib.BeginDrawing();
        renderer.Draw(world, Screen);
        Finish(frame);
        lastBusy = (float)busy.Elapsed.TotalSeconds;
        if (RenderStats.In(world) is { } stats)
        {
            stats.FrameMilliseconds = lastBusy * 1000f;
        }

        Raylib.EndDrawing();
        lastDrawnMs = times.SinceStartMs;
        onScreen = world.Scenes.CurrentSceneName;
    }

    public bool CanHold(int frame) => screenshotFile is null || frame != screenshotFrame;

    public void Hold(World world)
    {
        renderer.Prepare(world, Screen);
        lastBusy = (float)busy.Elapsed.TotalSeconds;
        lastDrawnMs = times.SinceStartMs;
    }

    public void DrawFailure(string message, int frame)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            leaveRequested = true;
        }

        Raylib.BeginDrawing();
        renderer.DrawFailure(message, Screen);
        Finish(frame);
        Raylib.EndDrawing();
        onScreen = "start-up failure";
    }

    public void Dispose()
    {
        times.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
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
