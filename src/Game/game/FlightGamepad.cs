using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Kit;

namespace Dogfight.Game;

/// <summary>
/// A gamepad in the round: the left stick (past its dead zone) steers the player's plane, turning and climbing at once
/// in proportion to the push, A or the right trigger holds the fire button down, Y switches the view. Nothing reaches
/// the round while the game is paused.
/// </summary>
public sealed class FlightGamepad : Component
{
    private readonly RoundWidgetDriver widgets = new();

    /// <summary>Steering strength of a full push ("JoySpeed", as the on-screen stick's).</summary>
    public float Strength { get; set; } = 2f;

    public Button? FireButton { get; set; }

    protected override void OnStart() => Strength = TuningValues.Float("JoySpeed", 2f, 0.1f, 20f);

    protected override void OnFrame()
    {
        var input = GameObject.World.Input;
        if (GameObject.World.Time.Paused)
        {
            return;
        }

        RoundWidgetDriver.Steer(input.LeftStick, Strength);
        widgets.HoldFire(FireButton, input.IsHeld(GamepadButton.A) || input.IsHeld(GamepadButton.RightTrigger));

        if (input.WasPressed(GamepadButton.Y))
        {
            KitPlayer.SwitchView(GameObject.World);
        }
    }
}
