using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Dogfight.Bench;

/// <summary>The baseline of the start-up row: a window that opens, draws one frame and prints when it was on screen.</summary>
public static class BareWindow
{
    public static int Run(int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "bare window");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("bare-window: cannot open a window");
            return 1;
        }

        Raylib.SetTargetFPS(60);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(18, 32, 64, 255));
        Raylib.DrawText("Loading", width / 2, height / 2, 30, Color.White);
        Raylib.EndDrawing();
        var drawnMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine(drawnMs.ToString("0.000", CultureInfo.InvariantCulture));
        Raylib.CloseWindow();
        return 0;
    }
}
