using System.Numerics;
using Dogfight.Desktop.Rendering;
using Dogfight.Engine;
using Raylib_cs;
using RayColor = Raylib_cs.Color;
using RayImage = Raylib_cs.Image;

namespace Dogfight.Tests.Desktop;

/// <summary>
/// A real raylib window with the game's renderer, for drawing a world and reading the pixels back. Open it and
/// use it on one thread (the GL context belongs to it); dispose to close the window.
/// </summary>
internal sealed class TestWindow : IDisposable
{
    private readonly FrameRenderer renderer;
    private RayImage? picture;

    public TestWindow(int width = 640, int height = 360)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Dogfight window test");
        Assert.True(Raylib.IsWindowReady(), "the window did not open");
        Size = new Vector2(width, height);
        renderer = new FrameRenderer(Path.Combine(ResourceStore.DefaultRoot(), "Fonts"));
    }

    public Vector2 Size { get; }

    public int GlyphCount => renderer.GlyphCount;

    /// <summary>Draws one frame of the world and keeps its pixels for <see cref="Pixel"/>; returns the draw calls.</summary>
    public int Render(World world)
    {
        world.Input.ScreenSize = Size;
        Raylib.BeginDrawing();
        var calls = renderer.Draw(world, Size);
        Rlgl.DrawRenderBatchActive();
        Release();
        picture = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return calls;
    }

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

    public void Dispose()
    {
        Release();
        renderer.Dispose();
        Raylib.CloseWindow();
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
