using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Engine.Input;

/// <summary>What the window reads of the left button each frame reaches the widgets as whole clicks, however short.</summary>
public sealed class MouseClickInputTests : IDisposable
{
    private readonly HeadlessGame game = new();

    public void Dispose() => game.Dispose();

    // Each frame's reading is "down now" and the presses that began since the last frame: P = pressed and still
    // down, D = down (no new press), T = a click that began and ended between two frames, 2 = two such clicks,
    // . = up.
    [Theory]
    [InlineData("PDD...", 1, "HHH...")]     // a press held over frames, then let go
    [InlineData("T.....", 1, "H.....")]     // a click that began and ended between two frames
    [InlineData("TT....", 2, "H.H...")]     // two quick clicks in a row: the button is seen up between them
    [InlineData("2.....", 2, "H.H...")]     // two clicks between the same two frames: both reach the widgets
    [InlineData("TP.", 2, "H.H")]           // a quick click, then a press still held
    [InlineData("PP.", 2, "H.H")]           // let go and pressed again between two frames while it looked held
    [InlineData("DD.", 1, "HH.")]           // found held with no press counted (held as the window opened)
    [InlineData("......", 0, "......")]
    public void Every_press_becomes_one_click_and_the_button_is_seen_up_between_two(string feed, int clicks, string held)
    {
        var canvas = UiFactory.Canvas("Screen");
        canvas.AddComponent<EventSystem>();
        var face = UiFactory.Panel(canvas.Transform, "Face", Color.White);
        face.Rect.Stretch();
        var clicked = 0;
        face.GameObject.AddComponent<Button>().OnClick += () => clicked++;
        game.World.Input.MousePosition = new Vector2(640, 360);
        game.Step();

        var seen = new char[feed.Length];
        for (var i = 0; i < feed.Length; i++)
        {
            game.World.Input.SetMouseButton(feed[i] is 'D' or 'P', feed[i] switch { 'P' or 'T' => 1, '2' => 2, _ => 0 });
            seen[i] = game.World.Input.MouseHeld ? 'H' : '.';
            game.Step();
        }

        game.World.Input.SetMouseButton(false, 0);
        game.Step();
        Assert.Equal(held, new string(seen));
        Assert.Equal(clicks, clicked);
    }

    [Fact]
    public void Quick_clicks_on_two_buttons_each_press_and_let_go_the_button_they_were_on()
    {
        var canvas = UiFactory.Canvas("Screen");
        canvas.AddComponent<EventSystem>();
        var clicks = new List<string>();
        foreach (var (name, x) in new[] { ("Left", 300f), ("Right", 900f) })
        {
            var face = UiFactory.Panel(canvas.Transform, name, Color.White);
            face.Rect.Place(new Vector2(0, 1), new Vector2(x, -360), new Vector2(200, 200));
            face.GameObject.AddComponent<Button>().OnClick += () => clicks.Add(name);
        }

        var input = game.World.Input;
        input.MousePosition = new Vector2(640, 600);
        game.Step();

        // Both clicks came between the same two frames, and the pointer is on neither button by now.
        input.SetMouseButton(false, [new Vector2(300, 360), new Vector2(900, 360)]);
        game.Step();
        for (var i = 0; i < 4; i++)
        {
            input.SetMouseButton(false, []);
            game.Step();
        }

        // A click on the left one, then, before its release is shown, a click on the right one.
        input.SetMouseButton(false, [new Vector2(300, 360)]);
        game.Step();
        input.SetMouseButton(false, [new Vector2(900, 360)]);
        game.Step();
        for (var i = 0; i < 3; i++)
        {
            input.SetMouseButton(false, []);
            game.Step();
        }

        Assert.Equal(["Left", "Right", "Left", "Right"], clicks);
        Assert.Equal(new Vector2(640, 600), input.MousePosition);
    }
}
