/*
 * Draws small hand-made scenes in a real window and checks pixels and draw-call counts against
 * what was put in the world. The constructor adds a stretched canvas, and each test hangs panels
 * or labels under it, or places meshes around a camera, before it opens a TestWindow and renders
 * World.Current. Sample points are computed: Screen turns a graphic's rectangle into window
 * pixels, and CameraProjection does the same for points in space. The HeadlessGame has to exist
 * before the objects are made, and it is disposed after each test.
 */
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Kit;
using Dogfight.Tests.Support;
using EngineColor = Dogfight.Engine.Color;
using EngineImage = Dogfight.Engine.UI.Image;
using RayColor = Raylib_cs.Color;

namespace Dogfight.Tests.Desktop;

/// <summary>The renderer in a real window: what must show where, read back from the drawn pixels.</summary>
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// What a pixel holds where nothing was drawn in the scenes without a camera; most checks
    /// compare it exactly, alpha included.
    /// </summary>
    private static readonly RayColor Black = new(0, 0, 0, 255);
    /// <summary>
    /// Created by its initialiser, so before the constructor body runs: the canvas made there needs
    /// a world to land in.
    /// </summary>
    private readonly HeadlessGame game = new();
    private readonly Transform canvas;

    public WindowTests()
    {
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<RectTransform>().Stretch();
        canvas = root.Transform;
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Each visible panel is checked at a point that must be coloured and at one close by that must
    /// have stayed black, so a fill that spills over fails just as a missing one does.
    /// </summary>
    [WindowFact]
    public void Panels_and_fills_cover_their_rectangles_and_nothing_else()
    {
        var red = Panel("Red", new Vector2(100, -100), new Vector2(200, 100), new EngineColor(255, 0, 0));
        var half = Panel("Half", new Vector2(400, -100), new Vector2(200, 100), new EngineColor(0, 255, 0));
        half.FillMethod = FillMethod.Horizontal;
        half.FillAmount = 0.5f;
        var quarter = Panel("Quarter", new Vector2(700, -100), new Vector2(200, 200), new EngineColor(0, 0, 255));
        quarter.FillMethod = FillMethod.Radial360;
        quarter.FillAmount = 0.25f;
        var rounded = Panel("Rounded", new Vector2(100, -400), new Vector2(200, 100), new EngineColor(255, 255, 0));
        rounded.CornerRadius = 40;
        Panel("Hidden", new Vector2(400, -400), new Vector2(200, 100), new EngineColor(255, 0, 255)).GameObject.SetActive(false);

        using var window = new TestWindow();
        window.Render(World.Current);

        var r = Screen(window, red);
        Assert.Equal(new RayColor(255, 0, 0, 255), window.Pixel(r.Center.X, r.Center.Y));
        // Four pixels outside the left edge, then four below the bottom one: rounding by a pixel
        // passes, a wrong size or offset does not.
        Assert.Equal(Black, window.Pixel(r.X - 4, r.Center.Y));
        Assert.Equal(Black, window.Pixel(r.Center.X, r.Y + r.Height + 4));

        // Half the width is filled from the left: a quarter of the way across is green, three
        // quarters across is still black.
        var h = Screen(window, half);
        Assert.Equal(new RayColor(0, 255, 0, 255), window.Pixel(h.X + (h.Width * 0.25f), h.Center.Y));
        Assert.Equal(Black, window.Pixel(h.X + (h.Width * 0.75f), h.Center.Y));

        // A quarter turn clockwise from the bottom fills the bottom-left quarter.
        var q = Screen(window, quarter);
        var blue = new RayColor(0, 0, 255, 255);
        Assert.Equal(blue, window.Pixel(q.X + (q.Width * 0.25f), q.Y + (q.Height * 0.75f)));
        Assert.Equal(Black, window.Pixel(q.X + (q.Width * 0.75f), q.Y + (q.Height * 0.75f)));
        Assert.Equal(Black, window.Pixel(q.X + (q.Width * 0.25f), q.Y + (q.Height * 0.25f)));

        // At one pixel per unit, a radius of 40 puts the arc's centre 40 in from both sides. The
        // point one in from each side is about 55 away from it, so it lies outside the rounded
        // shape.
        var c = Screen(window, rounded);
        Assert.Equal(new RayColor(255, 255, 0, 255), window.Pixel(c.Center.X, c.Center.Y));
        Assert.Equal(Black, window.Pixel(c.X + 1, c.Y + 1));

        Assert.Equal(0, window.CountDiffering(window.Size.X / 2 - 60, window.Size.Y - 80, 80, 40, Black));
    }

    /// <summary>
    /// The label is rendered first with Latin letters only, so the rise in GlyphCount at the second
    /// render belongs to the two new characters alone. The later checks count pixels instead of
    /// naming them, since the exact shapes depend on the font.
    /// </summary>
    [WindowFact]
    public void Chinese_text_draws_glyphs_and_its_shadow_behind_it()
    {
        var label = Label("Title", "Ace", 60, EngineColor.White);
        var shadow = label.GameObject.AddComponent<Shadow>();
        shadow.EffectColor = new EngineColor(255, 0, 0);
        shadow.EffectDistance = new Vector2(6, -6);
        var empty = Label("Empty", string.Empty, 60, EngineColor.White);
        // Labels are 120 high and centred, so the title spans 60 to -60 and this one, moved down
        // by 200, spans -140 to -260. Were they to overlap, the title's ink would be counted as
        // the empty label's.
        empty.Rect.AnchoredPosition = new Vector2(0, -200);

        using var window = new TestWindow();
        window.Render(World.Current);
        var before = window.GlyphCount;

        // Two characters none of the game's texts use, as a downloaded script might show: added when first drawn.
        const string rare = "龘靐";
        // Guards the premise: if a game text came to use one of these characters, its glyph could
        // be loaded already and the count would not rise by two.
        Assert.DoesNotContain(GlyphListTests.Listed(), c => rare.Contains(c, StringComparison.Ordinal));
        label.Content = rare + " Ace";
        window.Render(World.Current);

        Assert.Equal(before + 2, window.GlyphCount);
        var r = Screen(window, label);
        var bright = 0;
        var reddish = 0;
        for (var y = (int)r.Y; y < r.Y + r.Height; y++)
        {
            for (var x = (int)r.X; x < r.X + r.Width; x++)
            {
                var p = window.Pixel(x, y);
                // White text has green at 255 and the red shadow has it at 0, so green tells them
                // apart; a smoothed edge pixel in between may count as neither.
                bright += p.G > 180 ? 1 : 0;
                reddish += p.R > 200 && p.G < 60 && p.B < 60 ? 1 : 0;
            }
        }

        Assert.True(bright > 200, $"only {bright} white pixels where the text is");
        Assert.True(reddish > 50, $"only {reddish} shadow pixels");

        // The left half holds the two Chinese glyphs: ink must be there too, not only in the Latin word.
        Assert.True(window.CountDiffering(r.X, r.Y, r.Width / 2, r.Height, Black) > 200);
        var e = Screen(window, empty);
        Assert.Equal(0, window.CountDiffering(e.X, e.Y, e.Width, e.Height, Black));
    }

    /// <summary>
    /// The camera keeps its default place and looks along positive z, so the cube at z = 20 is in
    /// view and the one at z = -20 is behind it.
    /// </summary>
    [WindowFact]
    public void Meshes_show_where_the_camera_projects_them_and_not_behind_it()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Background = new EngineColor(0, 0, 80);
        Cube("Ahead", new Vector3(4, 2, 20), new EngineColor(0, 255, 0));
        Cube("Behind", new Vector3(0, 0, -20), new EngineColor(255, 0, 0));

        using var window = new TestWindow();
        var calls = window.Render(World.Current);

        Assert.True(CameraProjection.WorldToScreen(camera, new Vector3(4, 2, 20), window.Size, out var ahead));
        var green = new RayColor(0, 255, 0, 255);
        Assert.Equal(green, window.Pixel(ahead.X, ahead.Y));
        // These are the mirrored positions, where the cube would appear if the renderer flipped x
        // or y relative to CameraProjection. The cube sits off both axes (x = 4, y = 2) because a
        // centred one would mirror onto itself.
        Assert.NotEqual(green, window.Pixel(window.Size.X - ahead.X, ahead.Y));
        Assert.NotEqual(green, window.Pixel(ahead.X, window.Size.Y - ahead.Y));
        // A point at (0, 0, -20), projected with no check for being behind the camera, would land
        // in the middle of the window; red there gives the mistake away.
        var centre = window.Pixel(window.Size.X / 2, window.Size.Y / 2);
        Assert.False(centre.R > 200 && centre.G < 50, "a mesh behind the camera was drawn");
        Assert.Equal(2, calls); // sky and the one cube in view
    }

    /// <summary>
    /// All three objects use one white mesh, so the red and green that are read back can come only
    /// from each renderer's Tint.
    /// </summary>
    [WindowFact]
    public void Copies_of_one_mesh_show_each_in_its_own_place_and_tint_and_share_a_call()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Background = new EngineColor(0, 0, 80);
        var white = CubeMesh("Shared", EngineColor.White);
        Place("Left", white, new Vector3(-5, 0, 20), new EngineColor(255, 0, 0));
        Place("Right", white, new Vector3(5, 0, 20), new EngineColor(0, 255, 0));
        Place("Faded", white, new Vector3(0, 5, 20), new EngineColor(255, 255, 255, 128));

        using var window = new TestWindow();
        var calls = window.Render(World.Current);

        RayColor At(Vector3 p)
        {
            Assert.True(CameraProjection.WorldToScreen(camera, p, window.Size, out var s));
            return window.Pixel(s.X, s.Y);
        }

        Assert.Equal(new RayColor(255, 0, 0, 255), At(new Vector3(-5, 0, 20)));
        Assert.Equal(new RayColor(0, 255, 0, 255), At(new Vector3(5, 0, 20)));
        // The background has no red or green, so one layer of white at alpha 128 lifts them to
        // about 128 and a second to about 192. Opaque white would give 255 and a missing copy 0,
        // both outside the bounds.
        var faded = At(new Vector3(0, 5, 20));
        // Its front and back both blend over the sky: lighter than the sky, not white.
        Assert.True(faded.R is > 90 and < 235 && faded.G is > 90 and < 235, $"half see-through white over the sky is {faded}");
        Assert.Equal(3, calls); // both opaque copies in one call, the sky, the see-through copy
    }

    /// <summary>
    /// The camera stands over the middle of the floor, so parts of a single mesh lie both ahead and
    /// behind. Pixels prove that the visible parts are drawn, and the call count proves that others
    /// are left out.
    /// </summary>
    [WindowFact]
    public void A_big_mesh_is_drawn_where_it_shows_and_its_pieces_behind_the_camera_are_left_out()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Background = new EngineColor(0, 0, 80);

        // A floor of 64 × 64 squares around the camera, a third of it well behind: nine pieces.
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (var x = 0; x < 64; x++)
        {
            for (var z = 0; z < 64; z++)
            {
                // Squares share no vertices, so this is the index of the square's first corner: 0
                // for the first square, 4 for the second, 16380 for the last. The corners run from
                // -320 to 320 on x and z.
                var at = vertices.Count;
                var corner = new Vector3((x * 10) - 320, -2, (z * 10) - 320);
                vertices.AddRange([corner, corner + new Vector3(10, 0, 0), corner + new Vector3(10, 0, 10), corner + new Vector3(0, 0, 10)]);
                triangles.AddRange([at, at + 1, at + 2, at, at + 2, at + 3]);
            }
        }

        var floor = new GameObject("Floor");
        floor.AddComponent<MeshRenderer>().Mesh = new Mesh("Floor", [.. vertices], [.. triangles], [.. vertices.Select(_ => new EngineColor(0, 255, 0))]);

        using var window = new TestWindow();
        // The three by three pieces and the sky would make ten calls. Without the three pieces
        // behind, at most 7 remain; the lower bound of 2 is the sky and at least one piece.
        var calls = window.Render(World.Current);

        foreach (var seen in new[] { new Vector3(-8, -2, 12), new Vector3(8, -2, 12), new Vector3(0, -2, 150) })
        {
            Assert.True(CameraProjection.WorldToScreen(camera, seen, window.Size, out var s));
            Assert.Equal(new RayColor(0, 255, 0, 255), window.Pixel(s.X, s.Y));
        }

        // Every piece and the sky would be ten calls; the row behind the camera is left out.
        Assert.InRange(calls, 2, 7);
    }

    /// <summary>
    /// The four bytes of a pixel are red, green, blue and alpha, so the left pixel is red and the
    /// right one blue. Samples at 10% and 90% of the width keep clear of the middle, where
    /// stretching may mix the two.
    /// </summary>
    [WindowFact]
    public void A_sprite_made_of_pixels_is_drawn_and_redrawn_after_it_changes()
    {
        var pixels = new byte[] { 255, 0, 0, 255, 0, 0, 255, 255 };
        var sprite = Sprite.FromPixels("pair", 2, 1, pixels);
        var image = Panel("Sprite", new Vector2(100, -100), new Vector2(400, 200), EngineColor.White);
        image.Sprite = sprite;

        using var window = new TestWindow();
        window.Render(World.Current);
        var r = Screen(window, image);
        var left = window.Pixel(r.X + (r.Width * 0.1f), r.Center.Y);
        var right = window.Pixel(r.X + (r.Width * 0.9f), r.Center.Y);
        Assert.True(left.R > 200 && left.B < 60, $"left is {left}");
        Assert.True(right.B > 200 && right.R < 60, $"right is {right}");

        // Writes into the array that was given to FromPixels, turning the left pixel green.
        // MarkChanged carries no data, so green can show only if the next render reads that array
        // again.
        pixels[0] = 0;
        pixels[1] = 255;
        sprite.MarkChanged();
        window.Render(World.Current);
        left = window.Pixel(r.X + (r.Width * 0.1f), r.Center.Y);
        Assert.True(left.G > 200 && left.R < 60, $"left after the change is {left}");
    }

    /// <summary>
    /// Sweep and picture work together: a point is coloured only if the sweep has passed it and the
    /// picture is opaque there.
    /// </summary>
    [WindowFact]
    public void A_radial_fill_of_a_ring_picture_draws_the_swept_part_of_the_ring_only()
    {
        var ring = Panel("Ring", new Vector2(100, -100), new Vector2(300, 300), new EngineColor(255, 200, 0));
        ring.Sprite = RingSprite();
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0.6f;

        using var window = new TestWindow();
        window.Render(World.Current);
        var r = Screen(window, ring);
        var c = r.Center;
        var half = r.Width / 2;
        // Offsets are fractions of the half-size with y downwards, so 0.8 falls in the middle of
        // the ring's band. The sweep covers 0.6 × 360 = 216 degrees: past the left (90) and the
        // top (180), short of the right (270).
        RayColor At(float dx, float dy) => window.Pixel(c.X + (dx * half), c.Y + (dy * half));

        // Clockwise from the bottom, 0.6 of a turn passes the left and the top but not the right.
        var gold = new RayColor(255, 200, 0, 255);
        Assert.True(TestWindow.Near(gold, At(-0.8f, 0)), $"left of the ring is {At(-0.8f, 0)}");
        Assert.True(TestWindow.Near(gold, At(0, -0.8f)), $"top of the ring is {At(0, -0.8f)}");
        Assert.Equal(Black, At(0.8f, 0));

        // The picture's see-through parts stay see-through: the hole and the corners outside the ring.
        Assert.Equal(Black, At(-0.3f, 0));
        // This corner is 45 degrees into the sweep, so only the picture's alpha keeps it black: it
        // lies about 1.34 half-sizes from the centre, beyond the ring's outer edge at 1.
        Assert.Equal(Black, At(-0.95f, 0.95f));
    }

    /// <summary>
    /// The stats are fetched before the render and read after it, so the renderer has to write into
    /// that same object. Without a camera no sky call is counted, which leaves one call per panel.
    /// </summary>
    [WindowFact]
    public void The_draw_calls_reach_the_worlds_render_stats()
    {
        var stats = RenderStats.For(World.Current);
        Panel("A", new Vector2(100, -100), new Vector2(100, 100), EngineColor.Gray);
        Panel("B", new Vector2(300, -100), new Vector2(100, 100), EngineColor.Gray);

        using var window = new TestWindow();
        var calls = window.Render(World.Current);

        Assert.Equal(2, calls);
        Assert.Equal(calls, stats.DrawCalls);
    }

    private static RectF Screen(TestWindow window, Graphic g) => g.Rect.ScreenRect(window.Size);

    /// <summary>
    /// Anchor and pivot are both the top-left corner and y grows upwards, so (100, -100) puts the
    /// panel's corner 100 right of and 100 below the canvas's corner.
    /// </summary>
    private EngineImage Panel(string name, Vector2 topLeft, Vector2 size, EngineColor color)
    {
        var o = new GameObject(name, canvas);
        o.AddComponent<RectTransform>().Place(new Vector2(0, 1), topLeft, size, new Vector2(0, 1));
        var image = o.AddComponent<EngineImage>();
        image.Color = color;
        return image;
    }

    /// <summary>
    /// Sits at the canvas centre with no offset, so a second label covers the first until its
    /// AnchoredPosition is changed.
    /// </summary>
    private Text Label(string name, string content, float size, EngineColor color)
    {
        var o = new GameObject(name, canvas);
        o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 120));
        var text = o.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        return text;
    }

    /// <summary>A white ring from 0.6 to 1 of the half-size, clear elsewhere.</summary>
    private static Sprite RingSprite()
    {
        const int size = 64;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance of the pixel's centre (hence the 0.5) from the picture's centre, as a
                // fraction of the half-size 32. Pixel (63, 32) gives about 0.98 and is opaque;
                // (32, 32) gives about 0.02 and is clear.
                var d = new Vector2(x + 0.5f - (size / 2f), y + 0.5f - (size / 2f)).Length() / (size / 2f);
                var i = ((y * size) + x) * 4;
                // Clear pixels are white too, so smoothing across the ring's edge changes only the
                // alpha and brings in no dark fringe.
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = d is >= 0.6f and <= 1f ? (byte)255 : (byte)0;
            }
        }

        return Sprite.FromPixels("ring", size, size, pixels);
    }

    /// <summary>
    /// The colour goes into the mesh's vertices and the tint stays white, the reverse of the
    /// shared-mesh test.
    /// </summary>
    private static void Cube(string name, Vector3 position, EngineColor color) => Place(name, CubeMesh(name, color), position, EngineColor.White);

    private static void Place(string name, Mesh mesh, Vector3 position, EngineColor tint)
    {
        var o = new GameObject(name);
        o.Transform.Position = position;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Tint = tint;
    }

    private static Mesh CubeMesh(string name, EngineColor color)
    {
        Vector3[] v =
        [
            new(-1, -1, -1), new(1, -1, -1), new(1, 1, -1), new(-1, 1, -1),
            new(-1, -1, 1), new(1, -1, 1), new(1, 1, 1), new(-1, 1, 1),
        ];
        // Two triangles for each of the six faces, in the order z = -1, z = 1, y = -1, y = 1, x =
        // -1, x = 1. All wind the same way seen from outside, which an edit has to preserve.
        int[] t = [0, 1, 2, 0, 2, 3, 4, 6, 5, 4, 7, 6, 0, 4, 5, 0, 5, 1, 3, 2, 6, 3, 6, 7, 0, 3, 7, 0, 7, 4, 1, 5, 6, 1, 6, 2];
        return new Mesh(name, v, t, [.. v.Select(_ => color)]);
    }
}
