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

    // Each frame's reading is "down now" and "went down since the last frame": D = down, T = tapped and let go
    // between two frames, P = went down again while held, . = up.
    [Theory]
    [InlineData("DDD...", 1, "HHH...")]     // a press held over frames, then let go
    [InlineData("T.....", 1, "H.....")]     // a click that began and ended between two frames
    [InlineData("TT....", 2, "H.H...")]     // two quick clicks in a row: the button is seen up between them
    [InlineData("TD.", 2, "H.H")]           // a quick click, then a press still held
    [InlineData("DP.", 2, "H.H")]           // let go and pressed again between two frames while it looked held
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
            game.World.Input.SetMouseButton(feed[i] is 'D' or 'P', feed[i] is 'T' or 'P' || (feed[i] == 'D' && (i == 0 || feed[i - 1] != 'D')));
            seen[i] = game.World.Input.MouseHeld ? 'H' : '.';
            game.Step();
        }

        game.World.Input.SetMouseButton(false, false);
        game.Step();
        Assert.Equal(held, new string(seen));
        Assert.Equal(clicks, clicked);
    }
}
