/*
 * Tests the respawn countdown circle: both images stay hidden until Respawn, then the timer image
 * fills while they show, and both hide when the time is up. The test records the fill before each
 * step until the timer image is switched off.
 */
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Game;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Game;

public sealed class Respawning_Circle_CSTests
{
    [Fact]
    public void The_circle_is_hidden_until_a_countdown_and_fills_from_0_to_at_most_1_over_it()
    {
        using var game = new HeadlessGame();
        var world = game.World;
        Respawning_Circle_CS? circle = null;
        world.Build(() =>
        {
            var o = new GameObject("Respawning");
            o.AddComponent<Image>();
            circle = o.AddComponent<Respawning_Circle_CS>();
            circle.timerCircleImage = new GameObject("Timer", o.Transform).AddComponent<Image>();
        });
        world.Step(HeadlessGame.Frame);
        var back = circle!.GetComponent<Image>()!;
        Assert.False(back.Enabled);
        Assert.False(circle.timerCircleImage!.Enabled);

        circle.Respawn(3f);
        var fills = new List<float>();
        var frames = 0;
        // The first fill is read before any step, so it must be exactly 0. The 400 frame limit
        // ends the test if the circle never hides.
        while (circle.timerCircleImage.Enabled)
        {
            Assert.True(back.Enabled);
            fills.Add(circle.timerCircleImage.FillAmount);
            world.Step(HeadlessGame.Frame);
            Assert.True(++frames < 400);
        }

        Assert.Equal(0f, fills[0]);
        Assert.InRange(fills[^1], 0.98f, 1f);
        Assert.Equal(fills.Order().ToArray(), fills.ToArray());
        // At 60 frames a second this allows 180 to 186 frames for a countdown of 3 s.
        Assert.InRange(frames * HeadlessGame.Frame, 3f, 3.1f);
        Assert.False(back.Enabled);
    }
}
