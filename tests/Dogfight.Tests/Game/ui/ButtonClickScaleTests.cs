/*
 * Checks the scale jump of a clicked button and its shrink back, one simulated frame at a time.
 * xUnit builds the class anew for each test, so the constructor gives each one a fresh game with a
 * button at scale 1, already stepped once. Tests click or set the scale, and RunDown steps frames
 * and collects X after each.
 */
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Game;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Ui;

public sealed class ButtonClickScaleTests : IDisposable
{
    private readonly HeadlessGame game = new();
    private readonly World world;
    private readonly Button button;
    private readonly GameObject o;

    public ButtonClickScaleTests()
    {
        world = game.World;
        o = new GameObject("Button");
        o.AddComponent<RectTransform>();
        button = o.AddComponent<Button>();
        o.AddComponent<ButtonClickScale>();
        world.Step(HeadlessGame.Frame);
    }

    public void Dispose() => game.Dispose();

    private float X => o.Transform.LocalScale.X;

    private float Y => o.Transform.LocalScale.Y;

    private List<float> RunDown(int frames)
    {
        var xs = new List<float>();
        for (var i = 0; i < frames; i++)
        {
            world.Step(HeadlessGame.Frame);
            xs.Add(X);
        }

        return xs;
    }

    [Fact]
    public void A_press_jumps_by_a_quarter_then_shrinks_a_fixed_step_per_frame_and_rests_exactly_at_the_start()
    {
        button.Click();
        Assert.Equal(1.25f, X, 4);
        Assert.Equal(1.25f, Y, 4);
        Assert.Equal(1f, o.Transform.LocalScale.Z);

        var xs = RunDown(6);
        // Each frame takes off 0.075: 1.25, 1.175, 1.1, 1.025. The next full step would reach
        // 0.95, so it is cut short at exactly 1.
        Assert.Equal([1.175f, 1.1f, 1.025f, 1f, 1f, 1f], xs.Select(x => MathF.Round(x, 4)));
        Assert.Equal(1f, Y, 4);
    }

    [Fact]
    public void A_second_press_while_shrinking_jumps_from_the_start_scale_not_higher()
    {
        button.Click();
        RunDown(1);
        // X is 1.175 here; adding a quarter to that would give 1.425, but the jump is measured
        // from the start scale.
        button.Click();
        Assert.Equal(1.25f, X, 4);
        button.Click();
        Assert.Equal(1.25f, X, 4);
    }

    [Fact]
    public void A_scale_raised_by_other_means_shrinks_back_the_same_way_and_a_smaller_one_is_left_alone()
    {
        o.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1f);
        Assert.Equal([1.025f, 1f], RunDown(2).Select(x => MathF.Round(x, 4)));

        o.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        RunDown(3);
        Assert.Equal(0.8f, X, 4);
    }

    [Fact]
    public void Y_shrinks_in_step_with_x_even_when_it_started_elsewhere()
    {
        o.Transform.LocalScale = new Vector3(1.1f, 0.9f, 1f);
        RunDown(1);
        Assert.Equal(0.825f, Y, 4);
        RunDown(3);
        Assert.Equal(1f, X, 4);
        // X had only 0.025 left, and Y loses the same shortened step: 0.825 - 0.025 = 0.8. Y then
        // stays there, because X decides when the shrinking stops.
        Assert.Equal(0.8f, Y, 4);
    }
}
