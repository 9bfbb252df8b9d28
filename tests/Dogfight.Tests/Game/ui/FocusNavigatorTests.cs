/*
 * Checks which button the d-pad can reach as canvases are laid over one another, and what the A
 * button then presses. Each test builds the navigator, places buttons at known spots, sends pad
 * input through Press and reads Focused. The first test is one sequence, in which every new layer
 * meets the focus left by the one before and is hidden again before the next opens, except for the
 * last. The others lay a full-screen host advert over a menu and over a round. The scene's name
 * matters, because in the game scene the focus stays empty until an advert covers it.
 */
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Game;
using Dogfight.Hosts.WeChat;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Ui;

public sealed class FocusNavigatorTests : IDisposable
{
    private readonly HeadlessGame game = new();
    /// <summary>
    /// Only buttons made by ButtonAt write here. An empty list after a press on an advert therefore
    /// shows that the press did not fall through to a button beneath.
    /// </summary>
    private readonly List<string> clicked = [];

    /// <summary>
    /// The scene is registered with an empty builder: the tests need its name to be current but
    /// supply their own canvases.
    /// </summary>
    public FocusNavigatorTests()
    {
        game.World.Scenes.Register(FrameStartScene.Name, () => { });
        game.World.Scenes.LoadNow(FrameStartScene.Name);
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_d_pad_moves_a_visible_focus_through_the_top_layers_buttons_and_A_presses_the_focused_one()
    {
        var navigator = FocusNavigator.Build();
        var screen = UiFactory.Canvas("Screen");
        // Start covers 380 × 110 = 41,800 square units against 14,400 for each of the others,
        // which makes it the first pick. It sits low in the middle, with Next up to the right and
        // Prev up to the left.
        var start = ButtonAt(screen, "Start", new Vector2(0, -200), new Vector2(380, 110));
        var next = ButtonAt(screen, "Next", new Vector2(400, 0), new Vector2(120, 120));
        var prev = ButtonAt(screen, "Prev", new Vector2(-400, 0), new Vector2(120, 120));
        var input = game.World.Input;
        game.Step();

        // Nothing shows until the pad is used; the first press picks the main (largest) button without pressing it.
        Assert.False(navigator.Frame!.GameObject.ActiveSelf);
        input.SetGamepad(true, "Test pad");
        Press(GamepadButton.DpadUp);
        Assert.Same(start, navigator.Focused);
        Assert.True(navigator.Frame.GameObject.ActiveSelf);
        Assert.Empty(clicked);

        Press(GamepadButton.DpadRight);
        Assert.Same(next, navigator.Focused);
        // Nothing lies further right than Next, so the focus stays there and does not wrap round
        // to Prev.
        Press(GamepadButton.DpadRight);
        Assert.Same(next, navigator.Focused);
        Press(GamepadButton.A);
        Press(GamepadButton.DpadDown);
        Assert.Same(start, navigator.Focused);
        Press(GamepadButton.DpadLeft);
        Assert.Same(prev, navigator.Focused);
        Press(GamepadButton.A);
        Assert.Equal(["Next", "Prev"], clicked);

        // A banner above the screen covers only its own strip: the screen's buttons stay reachable beside its close.
        var banner = UiFactory.Canvas("Banner", 1000);
        // From Next at (400, 0) the close is 200 to the right and 330 down, while Start is 400 to
        // the left and 200 down. Pressing down has to prefer the close, the one more nearly below.
        var close = ButtonAt(banner, "BannerClose", new Vector2(600, -330), new Vector2(40, 40));
        game.Step();
        Assert.Same(prev, navigator.Focused);
        // The focus is still on Prev, so it is put on Next directly to give the next press a known
        // starting point.
        navigator.Focus(next);
        Press(GamepadButton.DpadDown);
        Assert.Same(close, navigator.Focused);

        // A dialog over the whole screen hides what is beneath it.
        banner.SetActive(false);
        var dialog = UiFactory.Canvas("Dialog", 10);
        // The stretched backdrop is what makes this dialog cover the screen, whereas the banner
        // had a higher sorting order but only a small button. The dialog's order of 10 is below
        // the banner's 1000, so the banner is hidden first.
        UiFactory.Panel(dialog.Transform, "Backdrop", new Color(0, 0, 0, 120)).Rect.Stretch();
        var ok = ButtonAt(dialog, "Ok", new Vector2(0, -100), new Vector2(200, 80));
        Press(GamepadButton.DpadUp);
        Assert.Same(ok, navigator.Focused);
        // Left and down would lead to Prev and Start if the buttons beneath could still be
        // reached.
        Press(GamepadButton.DpadLeft);
        Press(GamepadButton.DpadDown);
        Assert.Same(ok, navigator.Focused);
        dialog.SetActive(false);

        // A layer above (the pause overlay) takes the focus; its slider moves with left and right.
        var volumes = SoundVolumes.InMemory();
        var overlay = PauseOverlay.Build(volumes);
        game.Step();
        overlay.Open();
        game.Step();
        Assert.Same(overlay.ResumeButton, navigator.Focused);
        // Three presses climb from the resume button to the music slider. Left then changes the
        // slider's value, where on a button it would move the focus.
        Press(GamepadButton.DpadUp);
        Press(GamepadButton.DpadUp);
        Press(GamepadButton.DpadUp);
        Assert.Same(overlay.MusicSlider, navigator.Focused);
        Press(GamepadButton.DpadLeft);
        Assert.Equal(0.9f, volumes.Music, 4);

        // The mouse takes over: the frame goes.
        input.MousePosition = new Vector2(5, 5);
        game.Step();
        Assert.False(navigator.Frame.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_full_screen_host_advert_leaves_only_its_own_buttons_reachable_paused_or_not()
    {
        var navigator = FocusNavigator.Build();
        var screen = UiFactory.Canvas("Screen");
        ButtonAt(screen, "Start", new Vector2(0, -200), new Vector2(380, 110));
        var overlay = PauseOverlay.Build(SoundVolumes.InMemory());
        var adverts = new WeChatHost("wx0123456789abcdef").Adverts;
        var video = adverts.CreateRewardedVideoAd("adunit-0123456789abcdef");
        game.Step();
        video.Show();
        // The pad is connected only after the advert is up, so the navigator has no earlier focus
        // to carry over from the screen.
        game.World.Input.SetGamepad(true, "Test pad");
        game.Step();

        // Every way the d-pad goes stays on the advert's own close.
        foreach (var direction in new[] { GamepadButton.DpadUp, GamepadButton.DpadDown, GamepadButton.DpadLeft, GamepadButton.DpadRight })
        {
            Press(direction);
            Assert.Equal("AdClose", navigator.Focused?.Name);
        }

        // Paused under the advert: the pause overlay is covered too, and the close can still be reached and pressed.
        overlay.Open();
        // Both the overlay and the advert are now open, and the advert has to win although the
        // overlay was opened later.
        game.Step();
        foreach (var direction in new[] { GamepadButton.DpadDown, GamepadButton.DpadLeft })
        {
            Press(direction);
            Assert.Equal("AdClose", navigator.Focused?.Name);
        }

        // The close must work while the game is paused, or a player with only a pad would be stuck
        // under the advert.
        Press(GamepadButton.A);
        Assert.False(video.IsShown);
        Assert.Empty(clicked);

        // With the advert gone the pause overlay's buttons are the ones in reach again, and the screen's stay covered.
        Press(GamepadButton.DpadDown);
        // Only the canvas is compared, so whichever button of the overlay takes the focus will do.
        Assert.Same(overlay.GetComponent<Canvas>(), CanvasOf(navigator.Focused!));
    }

    [Fact]
    public void In_a_round_the_focus_stands_aside_until_a_host_advert_covers_the_screen()
    {
        // Replaces the constructor's start scene, so that the navigator is built with the game
        // scene current.
        game.World.Scenes.Register(FrameGameScene.Name, () => { });
        game.World.Scenes.LoadNow(FrameGameScene.Name);
        var navigator = FocusNavigator.Build();
        var hud = UiFactory.Canvas("Hud");
        ButtonAt(hud, "Fire", new Vector2(500, -250), new Vector2(160, 160));
        var adverts = new WeChatHost("wx0123456789abcdef").Adverts;
        var video = adverts.CreateRewardedVideoAd("adunit-0123456789abcdef");
        game.World.Input.SetGamepad(true, "Test pad");
        game.Step();
        Press(GamepadButton.DpadUp);
        // Fire is an ordinary active button, like those the d-pad reaches in the start scene, so
        // it is the round that keeps the focus empty.
        Assert.Null(navigator.Focused);

        video.Show();
        Press(GamepadButton.DpadUp);
        Assert.Equal("AdClose", navigator.Focused?.Name);
        Press(GamepadButton.A);
        Assert.False(video.IsShown);
        Assert.Empty(clicked);
    }

    /// <summary>
    /// Climbs from the widget's own object towards the root and returns the nearest canvas, or null
    /// when no ancestor has one.
    /// </summary>
    private static Canvas? CanvasOf(Component widget)
    {
        for (var t = widget.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { } canvas)
            {
                return canvas;
            }
        }

        return null;
    }

    /// <summary>
    /// The anchor is the middle of the canvas, so the position is an offset from the centre with y
    /// pointing up: y = -200 lies below it. The button's name doubles as the entry its click adds
    /// to the list.
    /// </summary>
    private Button ButtonAt(GameObject canvas, string name, Vector2 at, Vector2 size)
    {
        var o = ScreenWidgets.Button(canvas.Transform, name, name, ScreenWidgets.Sky, Color.White, 30, new Vector2(0.5f, 0.5f), at, size);
        var button = o.GetComponent<Button>()!;
        button.OnClick += () => clicked.Add(name);
        return button;
    }

    /// <summary>
    /// Holds the button for one frame and releases it for another, so that the next call counts as
    /// a new press. Each call therefore moves the world on by two frames.
    /// </summary>
    private void Press(GamepadButton button)
    {
        game.World.Input.SetGamepadButton(button, true);
        game.Step();
        game.World.Input.SetGamepadButton(button, false);
        game.Step();
    }
}
