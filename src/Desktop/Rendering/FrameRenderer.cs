using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Raylib_cs;

namespace Dogfight.Desktop.Rendering;

/// <summary>
/// Draws a frame of the world into the current raylib target: the 3D world from its camera (<see cref="Camera.In"/>),
/// then the UI canvases on top, both moved by the world's screen shake; fills the world's <see cref="RenderStats"/>.
/// Needs an open window; call between BeginDrawing and EndDrawing.
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    private readonly GlyphAtlas atlas;
    private readonly TextureCache textures = new();
    private readonly WorldRenderer worldRenderer = new();
    private readonly UiRenderer ui;
    private readonly ErrorScreen errorScreen;

    /// <summary>Loads the fonts from <paramref name="fontsFolder"/> (content/Resources/Fonts).</summary>
    public FrameRenderer(string fontsFolder)
        : this(GlyphAtlas.Open(fontsFolder))
    {
    }

    /// <summary>Draws with a font atlas opened before the window, so its glyphs were rasterised while the window opened.</summary>
    internal FrameRenderer(GlyphAtlas atlas)
    {
        this.atlas = atlas;
        var text = new TextDrawer(atlas);
        ui = new UiRenderer(atlas, textures, text);
        errorScreen = new ErrorScreen(atlas, text);
    }

    /// <summary>Characters the font atlas holds now; grows as texts show new ones.</summary>
    public int GlyphCount => atlas.GlyphCount;

    /// <summary>Draws the world; returns the number of draw calls (also stored in the world's <see cref="RenderStats"/>).</summary>
    public int Draw(World world, Vector2 screen)
    {
        var frame = world.Time.FrameCount;
        var shake = world.FindComponent<ScreenShake>() is { } s ? s.Offset * Canvas.ScaleFor(screen) : Vector2.Zero;
        int calls;
        if (Camera.In(world) is { } camera)
        {
            calls = worldRenderer.Draw(world, camera, screen, shake, frame);
        }
        else
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            calls = 0;
        }

        calls += ui.Draw(world, screen, shake, frame);
        if (frame % 60 == 0)
        {
            textures.ReleaseUnused(frame);
        }

        if (RenderStats.In(world) is { } stats)
        {
            stats.DrawCalls = calls;
        }

        return calls;
    }

    /// <summary>
    /// Does the work a scene's first picture would otherwise do in its frame: uploads every mesh and sprite it
    /// shows and adds its texts' characters to the font atlas. Needs the window, not a frame being drawn.
    /// </summary>
    public void Prepare(World world, Vector2 screen)
    {
        var frame = world.Time.FrameCount;
        worldRenderer.Prepare(world, frame);
        ui.Prepare(world, frame);
    }

    /// <summary>Uploads the font atlas rasterised while the window opened, ahead of the first frame that draws a text.</summary>
    public void UploadFonts() => atlas.Flush();

    /// <summary>Draws the start-up failure screen instead of the world.</summary>
    public void DrawFailure(string title, string message, Vector2 screen) => errorScreen.Draw(title, message, screen);

    public void Dispose()
    {
        worldRenderer.Dispose();
        textures.Dispose();
        atlas.Dispose();
    }
}
