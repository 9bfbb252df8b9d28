/*
 * Drives a started round through a simulated gamepad and checks the player's plane, the on-screen
 * fire button and the current camera. Input is set on the round's world and followed by a step or
 * more before its effect is read. The parts share one round, so order matters: the fire button's
 * press count carries over from A to the trigger.
 */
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
    public void The_left_stick_past_its_dead_zone_turns_and_climbs_the_plane_and_A_fires_and_Y_switches_the_view()
    {
        using var round = new FlightRound();
        round.StartRound();
        round.Step();
        var input = round.World.Input;
        var flight = KitPlayer.Flight!;
        input.SetGamepad(true, "Test pad");

        // Both axes sit inside the dead zone, so the yaw rate has to be exactly 0 after 0.3 s, not
        // just small.
        input.SetLeftStick(new Vector2(0.1f, -0.1f));
        round.StepSeconds(0.3f);
        Assert.Equal(0f, flight.YawRate);

        // Past the dead zone the push turns (right) and climbs (up) at once, in proportion.
        input.SetLeftStick(new Vector2(0.6f, 0.6f));
        round.StepSeconds(0.3f);
        // A turn axis of 2 is full deflection; the 0.6 push must land between 30% and 70% of that
        // rate.
        var full = 2f * flight.YawSpeed * flight.RotationSpeed;
        Assert.InRange(flight.YawRate, 0.3f * full, 0.7f * full);
        // Pitch is negative with the nose up, so a climb reads below zero.
        Assert.True(flight.Pitch < -5f, $"pitch {flight.Pitch}");

        // Back to the centre stops the turn.
        input.SetLeftStick(Vector2.Zero);
        round.StepSeconds(0.3f);
        Assert.True(MathF.Abs(flight.YawRate) < 0.01f * full);

        // A and the trigger each hold the fire button down: one press each.
        var fire = UIGamePanel.Instance!.btnFire!.GetComponent<HoldToFire>()!;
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
