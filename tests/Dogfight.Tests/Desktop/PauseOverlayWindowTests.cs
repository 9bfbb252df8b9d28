using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Game;
using RayColor = Raylib_cs.Color;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Desktop;

/// <summary>The pause overlay and the gamepad's focus frame as the renderer draws them.</summary>
public sealed class PauseOverlayWindowTests : IDisposable
{
    private static readonly RayColor White = new(255, 255, 255, 255);
    private static readonly RayColor Gold = new(ScreenWidgets.Gold.R, ScreenWidgets.Gold.G, ScreenWidgets.Gold.B, (byte)255);

    private readonly HeadlessGame game = new();

    public PauseOverlayWindowTests()
    {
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
        Assert.Equal(White, window.Pixel(8, 8));

        world.Input.SetGamepad(true, "Test pad");
        world.Input.SetGamepadButton(GamepadButton.Start, true);
        world.Step(HeadlessGame.Frame);
        world.Step(HeadlessGame.Frame);
        Assert.True(overlay.IsOpen);
        window.Render(world);
        var dim = window.Pixel(8, 8);
        Assert.True(dim.R < 160 && dim.G < 160, $"the screen under the overlay is dimmed (got {dim})");

        var resume = overlay.ResumeButton!.GetComponent<RectTransform>()!.ScreenRect(window.Size);
        Assert.True(TestWindow.Near(Gold, window.Pixel(resume.X - 4, resume.Center.Y), 30), "the frame's left edge beside the resume button");
        Assert.True(TestWindow.Near(Gold, window.Pixel(resume.Center.X, resume.Y - 4), 30), "the frame's top edge");

        // The mouse moves: the frame goes, the overlay stays.
        world.Input.MousePosition = new Vector2(100, 100);
        world.Step(HeadlessGame.Frame);
        window.Render(world);
        Assert.False(TestWindow.Near(Gold, window.Pixel(resume.X - 4, resume.Center.Y), 30));
        Assert.True(overlay.IsOpen);
    }
}
