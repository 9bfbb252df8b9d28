using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Game;
using Dogfight.Kit;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Game;

public sealed class FlightGamepadTests
{
    [Fact]
    public void The_left_stick_past_its_dead_zone_steers_the_on_screen_stick_and_A_fires_and_Y_switches_the_view()
    {
        using var round = new FlightRound();
        round.StartRound();
        round.Step();
        var input = round.World.Input;
        var stick = UIGamePanel.Instance!.btnJoy!.GetComponent<Joystick>()!;
        input.SetGamepad(true, "Test pad");

        input.SetLeftStick(new Vector2(0.1f, -0.1f));
        round.Step();
        Assert.Equal(Vector2.Zero, stick.Value);

        input.SetLeftStick(new Vector2(0f, 0.6f));
        round.Step();
        Assert.Equal(0.5f, stick.Vertical, 4);
        Assert.Equal(0f, stick.Horizontal);

        input.SetLeftStick(new Vector2(-1f, 0f));
        round.Step();
        Assert.Equal(new Vector2(-1f, 0f), stick.Value);

        // Back to the centre lets the stick go, once.
        input.SetLeftStick(Vector2.Zero);
        round.Step();
        Assert.Equal(Vector2.Zero, stick.Value);

        // A and the trigger each hold the fire button down: one press each.
        var fire = UIGamePanel.Instance.btnFire!.GetComponent<HoldToFire>()!;
        input.SetGamepadButton(GamepadButton.A, true);
        round.Step();
        Assert.Equal(1, fire.Presses);
        Assert.True(fire.IsHeld);
        input.SetGamepadButton(GamepadButton.A, false);
        round.Step();
        Assert.False(fire.IsHeld);
        input.SetGamepadButton(GamepadButton.RightTrigger, true);
        round.Step();
        Assert.Equal(2, fire.Presses);
        input.SetGamepadButton(GamepadButton.RightTrigger, false);

        var camera = Camera.Current;
        input.SetGamepadButton(GamepadButton.Y, true);
        round.Step();
        Assert.NotSame(camera, Camera.Current);
    }
}
