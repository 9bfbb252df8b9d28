using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Kit;

namespace Dogfight.Game;

/// <summary>
/// A gamepad in the round, through the same widgets a finger uses: the left stick (past its dead zone) pushes the
/// on-screen stick, A or the right trigger holds the fire button down, Y switches the view. Nothing reaches the
/// round while the game is paused.
/// </summary>
public sealed class FlightGamepad : Component
{
    private readonly RoundWidgetDriver widgets = new();

    public Joystick? Stick { get; set; }

    public Button? FireButton { get; set; }

    protected override void OnFrame()
    {
        var input = GameObject.World.Input;
        if (GameObject.World.Time.Paused)
        {
            return;
        }

        widgets.Steer(Stick, input.LeftStick);
        widgets.HoldFire(FireButton, input.IsHeld(GamepadButton.A) || input.IsHeld(GamepadButton.RightTrigger));

        if (input.WasPressed(GamepadButton.Y))
        {
            KitPlayer.SwitchView(GameObject.World);
        }
    }
}
