/*
 * Tests the message text that sweeps across the screen, by reading the text's state and position
 * after counted frames. The constructor builds a canvas, a 200 wide message box with its text and
 * shadow, and a separate component that can send a message from inside a frame. Each test calls
 * Show_Message, steps the world frame by frame and compares CentreX with the expected place.
 */
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Game;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Game;

public sealed class MessageMotionTests : IDisposable
{
    private readonly HeadlessGame game = new();
    private readonly World world;
    private readonly Message_Motion_CS message;
    private readonly Text text;
    private readonly RectTransform rect;
    private readonly Shadow shadow;
    private readonly FrameCaller hud;

    public MessageMotionTests()
    {
        world = game.World;
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        var o = new GameObject("Message", canvas.Transform);
        rect = o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(200, 80));
        text = o.AddComponent<Text>();
        shadow = o.AddComponent<Shadow>();
        message = o.AddComponent<Message_Motion_CS>();
        // With a straight line for the curve the sweep has one steady speed, so its positions
        // never run backwards.
        message.motionCurve = AnimationCurve.Linear(0, 0, 1, 1);
        hud = new GameObject("Hud").AddComponent<FrameCaller>();
        world.Step(HeadlessGame.Frame);
    }

    public void Dispose() => game.Dispose();

    private float CentreX => rect.CanvasRect(Canvas.ReferenceSize).Center.X;

    [Fact]
    public void The_text_is_hidden_before_any_message()
    {
        Assert.False(text.Enabled);
    }

    [Fact]
    public void A_sweep_moves_left_to_right_then_hides_the_text()
    {
        message.Show_Message("+1", 0.5f, Color.Yellow);
        Assert.True(text.Enabled);
        Assert.Equal("+1", text.Content);
        Assert.Equal(Color.Yellow, shadow.EffectColor);
        // The box is 200 wide, so a centre at -100 puts its right edge exactly on the left edge of
        // the canvas, just out of sight.
        Assert.Equal(-100f, CentreX, 2);

        var xs = new List<float>();
        // Half a second is 30 frames at 60 a second, so 29 steps stop just before the end, with
        // the text still showing.
        for (var i = 0; i < 29 && text.Enabled; i++)
        {
            world.Step(HeadlessGame.Frame);
            xs.Add(CentreX);
        }

        Assert.True(text.Enabled);
        // Equal to its own sorted copy means that no frame moved the text back to the left.
        Assert.Equal(xs.Order(), xs);
        Assert.InRange(xs[^1], 1280f, 1380f);
        world.Step(HeadlessGame.Frame);
        world.Step(HeadlessGame.Frame);
        Assert.False(text.Enabled);
    }

    [Fact]
    public void A_second_message_one_frame_later_takes_over_one_frame_late_and_hides_when_its_time_is_up()
    {
        message.Show_Message("+1", 1f, Color.Yellow);
        world.Step(HeadlessGame.Frame);
        world.Step(HeadlessGame.Frame);
        var firstAt = CentreX;

        // Sent from a frame call, as the HUD sends it.
        hud.Next = () => message.Show_Message("Win", 0.25f, Color.Blue);
        world.Step(HeadlessGame.Frame);
        Assert.True(text.Enabled);
        Assert.Equal("Win", text.Content);
        // In the frame that sends it, the new words already show but the box is still where the
        // first message had brought it; the jump to the start comes one frame later.
        Assert.Equal(firstAt, CentreX, 2);

        world.Step(HeadlessGame.Frame);
        Assert.Equal(-100f, CentreX, 2);

        // 30 frames outlast the second message's 0.25 s (15 frames) but not the first one's full
        // second, so hidden text shows that the second time counts.
        for (var i = 0; i < 30; i++)
        {
            world.Step(HeadlessGame.Frame);
        }

        Assert.False(text.Enabled);
    }

    [Fact]
    public void An_infinite_time_leaves_the_text_standing_tinted_at_its_start()
    {
        // Taken before any message, this is the resting place, to which the endless message must
        // return after the first has moved the box.
        var start = CentreX;
        message.Show_Message("+1", 0.5f, Color.Yellow);
        world.Step(HeadlessGame.Frame);
        message.Show_Message("Lose", float.PositiveInfinity, Color.Red);
        for (var i = 0; i < 60; i++)
        {
            world.Step(HeadlessGame.Frame);
        }

        Assert.True(text.Enabled);
        Assert.Equal("Lose", text.Content);
        Assert.Equal(Color.Red, shadow.EffectColor);
        Assert.Equal(start, CentreX, 2);
    }

    private sealed class FrameCaller : Component
    {
        public Action? Next { get; set; }

        protected override void OnFrame()
        {
            var next = Next;
            // Cleared before the call, so an action runs in one frame only, and one that sets Next
            // again is kept for the following frame.
            Next = null;
            next?.Invoke();
        }
    }
}
