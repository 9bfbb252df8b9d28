/*
 * Builds UI in a headless game world, draws it in a real test window and reads pixels back to
 * judge the result. Each test follows the same order: build the canvases, give the world's input
 * the window's size, step the world so that the UI takes its new state, then render and sample.
 * The game field is made first for each test, and the tests take their world from World.Current.
 * Pixel checks use limits or tolerances where blending decides the exact colour.
 */
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Game;
using Dogfight.Tests.Support;
using RayColor = Raylib_cs.Color;

namespace Dogfight.Tests.Desktop;

/// <summary>The pause overlay and the gamepad's focus frame as the renderer draws them.</summary>
public sealed class PauseOverlayWindowTests : IDisposable
{
    private static readonly RayColor White = new(255, 255, 255, 255);
    /// <summary>
    /// The widgets' gold at full opacity, in the type that pixels are read as.
    /// </summary>
    private static readonly RayColor Gold = new(ScreenWidgets.Gold.R, ScreenWidgets.Gold.G, ScreenWidgets.Gold.B, (byte)255);

    private readonly HeadlessGame game = new();

    public PauseOverlayWindowTests()
    {
        // The scene's builder does nothing, so the scene itself adds nothing to what a test draws.
        game.World.Scenes.Register(FrameStartScene.Name, () => { });
        game.World.Scenes.LoadNow(FrameStartScene.Name);
    }

    public void Dispose() => game.Dispose();

    [WindowFact]
    public void The_overlay_dims_the_screen_and_the_focus_frame_rings_the_focused_button_only_while_the_pad_is_in_use()
    {
        var world = World.Current;
        var screen = UiFactory.Canvas("Screen");
        UiFactory.Panel(screen.Transform, "White", Dogfight.Engine.Color.White).Rect.Stretch();
        var overlay = PauseOverlay.Build(SoundVolumes.InMemory());
        FocusNavigator.Build();
        using var window = new TestWindow();
        world.Input.ScreenSize = window.Size;
        world.Step(HeadlessGame.Frame);

        window.Render(world);
        // Shows that the corner is pure white before the overlay opens, so the darker value read
        // there later comes from the overlay.
        Assert.Equal(White, window.Pixel(8, 8));

        world.Input.SetGamepad(true, "Test pad");
        // Start stays held over both steps. The overlay must be open after them, so a held button
        // must not close it again.
        world.Input.SetGamepadButton(GamepadButton.Start, true);
        world.Step(HeadlessGame.Frame);
        world.Step(HeadlessGame.Frame);
        Assert.True(overlay.IsOpen);
        window.Render(world);
        var dim = window.Pixel(8, 8);
        Assert.True(dim.R < 160 && dim.G < 160, $"the screen under the overlay is dimmed (got {dim})");

        // The button's place in pixels for this window size. It is kept for the check after the
        // mouse moves, which samples the same spot.
        var resume = overlay.ResumeButton!.GetComponent<RectTransform>()!.ScreenRect(window.Size);
        // Four pixels outside the button's edge, where the frame runs. Sampling inside would read
        // the button itself.
        Assert.True(TestWindow.Near(Gold, window.Pixel(resume.X - 4, resume.Center.Y), 30), "the frame's left edge beside the resume button");
        Assert.True(TestWindow.Near(Gold, window.Pixel(resume.Center.X, resume.Y - 4), 30), "the frame's top edge");

        // The mouse moves: the frame goes, the overlay stays.
        world.Input.MousePosition = new Vector2(100, 100);
        world.Step(HeadlessGame.Frame);
        window.Render(world);
        Assert.False(TestWindow.Near(Gold, window.Pixel(resume.X - 4, resume.Center.Y), 30));
        Assert.True(overlay.IsOpen);
    }

    [WindowFact]
    public void No_text_of_the_screen_under_the_open_overlay_reads_through()
    {
        var world = World.Current;
        var screen = UiFactory.Canvas("Screen");
        UiFactory.Panel(screen.Transform, "Back", new Dogfight.Engine.Color(20, 40, 90)).Rect.Stretch();
        var card = UiFactory.Panel(screen.Transform, "GiftCard", new Dogfight.Engine.Color(255, 250, 240));
        card.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700, 420));
        var texts = new[]
        {
            Label(card.Transform, "Message", new Vector2(0.5f, 0.5f), new Dogfight.Engine.Color(30, 30, 40)),
            Label(screen.Transform, "Corner", new Vector2(0.15f, 0.9f), Dogfight.Engine.Color.White),
            Label(screen.Transform, "Foot", new Vector2(0.8f, 0.08f), Dogfight.Engine.Color.White),
        };
        // Built after the screen's canvas and opened by a direct call, so this test does not
        // depend on the gamepad.
        var overlay = PauseOverlay.Build(SoundVolumes.InMemory());
        using var window = new TestWindow();
        world.Input.ScreenSize = window.Size;
        overlay.Open();
        world.Step(HeadlessGame.Frame);

        window.Render(world);
        var withText = Picture(window);
        // Only the texts change, and the world is not stepped between the two renders, so a
        // difference between the pictures comes from the texts.
        foreach (var t in texts)
        {
            t.Content = string.Empty;
        }

        window.Render(world);
        var without = Picture(window);

        // What the texts change on screen, inside the pause card and outside it: a faint shade at most.
        var most = 0;
        // Keeps the largest difference in any one colour channel over the whole picture. Channels
        // of 20 and 12 differ by 8, which still passes; one pixel with a difference of 9 fails the
        // test.
        for (var i = 0; i < withText.Length; i++)
        {
            most = Math.Max(most, Math.Max(Math.Abs(withText[i].R - without[i].R), Math.Max(Math.Abs(withText[i].G - without[i].G), Math.Abs(withText[i].B - without[i].B))));
        }

        Assert.True(most <= 8, $"the texts under the overlay still change the picture by up to {most} of 255");
    }

    /// <summary>
    /// The anchor is a fraction of the parent's size, so a label lands at the same relative place
    /// whatever the window measures.
    /// </summary>
    private static Text Label(Transform parent, string name, Vector2 anchor, Dogfight.Engine.Color color)
    {
        var label = UiFactory.Label(parent, name, "每日礼包 欢迎回来", 64, color);
        label.Rect.Place(anchor, Vector2.Zero, new Vector2(600, 90));
        return label;
    }

    /// <summary>
    /// Copies the last rendered picture row by row, so that a later render cannot change it. Pixel
    /// (x, y) is at y times the width plus x: in a picture 100 wide, (3, 2) is at 203.
    /// </summary>
    private static RayColor[] Picture(TestWindow window)
    {
        var pixels = new RayColor[(int)window.Size.X * (int)window.Size.Y];
        for (var y = 0; y < (int)window.Size.Y; y++)
        {
            for (var x = 0; x < (int)window.Size.X; x++)
            {
                pixels[(y * (int)window.Size.X) + x] = window.Pixel(x, y);
            }
        }

        return pixels;
    }
}
