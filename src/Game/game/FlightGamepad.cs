using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Kit;

namespace Dogfight.Game;

/// <summary>
/// A gamepad in the round, through the same widgets a finger uses: the left stick (past its dead zone) pushes the
/// on-screen stick, A or the right trigger presses the fire button (again each time the weapon is ready while
/// held), Y switches the view. Nothing reaches the round while the game is paused.
/// </summary>
public sealed class FlightGamepad : Component
{
    private bool steering;

    public Joystick? Stick { get; set; }

    public Button? FireButton { get; set; }

    protected override void OnFrame()
    {
        var input = GameObject.World.Input;
        if (PauseOverlay.IsPaused)
        {
            return;
        }

        // As with the keys: only touch the stick while the pad steers, and once when it comes back to the centre.
        var push = input.LeftStick;
        if (Stick is not null && (push != System.Numerics.Vector2.Zero || steering))
        {
            Stick.Drive(push);
            steering = push != System.Numerics.Vector2.Zero;
        }

        var held = input.IsHeld(GamepadButton.A) || input.IsHeld(GamepadButton.RightTrigger);
        var pressed = input.WasPressed(GamepadButton.A) || input.WasPressed(GamepadButton.RightTrigger);
        var ready = KitPlayer.HudWeapon is { } weapon && Alive(weapon) && weapon.CurrentReady;
        if (held && (pressed || ready) && FireButton is not null && FireButton.GameObject.ActiveInHierarchy)
        {
            FireButton.Click();
        }

        if (input.WasPressed(GamepadButton.Y))
        {
            KitPlayer.SwitchView(GameObject.World);
        }
    }
}
