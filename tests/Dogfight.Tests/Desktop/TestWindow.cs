using System.Collections.Concurrent;
using System.Numerics;
using Dogfight.Desktop.Rendering;
using Dogfight.Engine;
using Raylib_cs;
using RayColor = Raylib_cs.Color;
using RayImage = Raylib_cs.Image;

namespace Dogfight.Tests.Desktop;

/// <summary>
/// A real raylib window with the game's renderer, for drawing a world and reading the pixels back; dispose it
/// at the end of a test. The native window is opened once per test process, on one thread of its own that runs
/// every call: opening and closing it again on the test runner's changing threads crashed the process now and
/// then (a thread's GL dispatch left pointing into a driver that closing the window had unloaded).
/// </summary>
internal sealed class TestWindow : IDisposable
{
    private static readonly BlockingCollection<Action> Work = [];
    private static readonly Vector2 WindowSize = new(640, 360);
    private static bool opened;
    private readonly FrameRenderer renderer;
    private RayImage? picture;

    static TestWindow()
    {
        var owner = new Thread(() =>
        {
            foreach (var job in Work.GetConsumingEnumerable())
            {
                job();
            }
        })
        {
            IsBackground = true,
            Name = "test window",
        };
        owner.UnsafeStart();
    }

    public TestWindow()
    {
        renderer = OnWindowThread(() =>
        {
            Open();
            return new FrameRenderer(Path.Combine(ResourceStore.DefaultRoot(), "Fonts"));
        });
    }

    public Vector2 Size => WindowSize;

    public int GlyphCount => OnWindowThread(() => renderer.GlyphCount);

    /// <summary>Draws one frame of the world and keeps its pixels for <see cref="Pixel"/>; returns the draw calls.</summary>
    public int Render(World world) => OnWindowThread(() =>
    {
        world.Input.ScreenSize = Size;
        Raylib.BeginDrawing();
        var calls = renderer.Draw(world, Size);
        Rlgl.DrawRenderBatchActive();
        Release();
        picture = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return calls;
    });

    public RayColor Pixel(float x, float y) => Raylib.GetImageColor(picture!.Value, (int)x, (int)y);

    /// <summary>Pixels inside a window rectangle whose colour differs from <paramref name="from"/> by more than a little.</summary>
    public int CountDiffering(float x, float y, float width, float height, RayColor from)
    {
        var count = 0;
        for (var py = (int)y; py < (int)(y + height); py++)
        {
            for (var px = (int)x; px < (int)(x + width); px++)
            {
                if (!Near(Pixel(px, py), from))
                {
                    count++;
                }
            }
        }

        return count;
    }

    public static bool Near(RayColor a, RayColor b, int tolerance = 12) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    public void Dispose() => OnWindowThread(() =>
    {
        Release();
        renderer.Dispose();
        return 0;
    });

    private static void Open()
    {
        if (!opened)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow((int)WindowSize.X, (int)WindowSize.Y, "Dogfight window test");
            Assert.True(Raylib.IsWindowReady(), "the window did not open");
            opened = true;
        }
    }

    // Runs on the window's own thread and hands back the result, or the failure, to the test.
    private static T OnWindowThread<T>(Func<T> job)
    {
        T result = default!;
        Exception? failure = null;
        using var done = new ManualResetEventSlim();
        Work.Add(() =>
        {
            try
            {
                result = job();
            }
            catch (Exception ex)
            {
                failure = ex;
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        if (failure is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        }

        return result;
    }

    private void Release()
    {
        if (picture is { } p)
        {
            Raylib.UnloadImage(p);
            picture = null;
        }
    }
}
