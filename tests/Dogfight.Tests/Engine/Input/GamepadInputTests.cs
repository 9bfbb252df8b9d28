using System.Numerics;
using Dogfight.Engine;

namespace Dogfight.Tests.Engine.Input;

public sealed class GamepadInputTests
{
    [Theory]
    [InlineData(0.1f, 0f, 0f, 0f)]          // inside the dead zone
    [InlineData(0.19f, 0.19f, 0.0607f, 0.0607f)] // out of the zone along the diagonal: it is round, not square
    [InlineData(0.6f, 0f, 0.5f, 0f)]        // halfway between the zone's edge and full tilt
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(1f, 1f, 0.7071068f, 0.7071068f)] // a square pad's corner stays inside the unit circle
    [InlineData(float.NaN, 0f, 0f, 0f)]
    public void The_dead_zone_centres_small_readings_and_rescales_the_rest_in_the_sticks_direction(float x, float y, float ex, float ey)
    {
        var v = GamepadStick.ApplyDeadZone(new Vector2(x, y), 0.2f);
        Assert.Equal(ex, v.X, 3);
        Assert.Equal(ey, v.Y, 3);
    }

    [Fact]
    public void A_pad_counts_only_while_plugged_in_and_whichever_input_moved_last_is_the_one_in_use()
    {
        var input = new InputState();
        input.SetGamepadButton(GamepadButton.A, true);
        input.SetLeftStick(new Vector2(1, 0));
        Assert.False(input.IsHeld(GamepadButton.A));
        Assert.Equal(Vector2.Zero, input.LeftStick);
        Assert.False(input.GamepadInUse);

        input.SetGamepad(true, "Test pad");
        input.SetGamepadButton(GamepadButton.A, true);
        input.SetLeftStick(new Vector2(0, 0.6f));
        Assert.Equal((true, true, true), (input.IsHeld(GamepadButton.A), input.WasPressed(GamepadButton.A), input.GamepadInUse));
        Assert.Equal(0.5f, input.LeftStick.Y, 4);

        input.SetKey(Key.Space, true);
        Assert.False(input.GamepadInUse);

        // Pulled out while held: nothing stays pressed or pushed.
        input.SetGamepad(false, string.Empty);
        Assert.Equal((false, 0f, ""), (input.IsHeld(GamepadButton.A), input.LeftStick.Length(), input.GamepadName));
    }
}
