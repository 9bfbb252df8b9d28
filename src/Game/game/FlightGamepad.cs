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
    private bool steering;
    private bool holdingFire;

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

        // Holding A or the trigger holds the fire button down: one press (and vibration), firing on while held.
        var held = (input.IsHeld(GamepadButton.A) || input.IsHeld(GamepadButton.RightTrigger)) && FireButton is not null && FireButton.GameObject.ActiveInHierarchy;
        if (held != holdingFire && FireButton?.GetComponent<HoldToFire>() is { } hold)
        {
            hold.Hold(held);
            holdingFire = held;
        }

        if (input.WasPressed(GamepadButton.Y))
        {
            KitPlayer.SwitchView(GameObject.World);
        }
    }
}
