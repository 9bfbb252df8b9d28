using System.Numerics;
using Dogfight.Engine.UI;

namespace Dogfight.Game;

/// <summary>
/// Drives the round's on-screen stick and fire button from a device (keys, a gamepad) the way a finger would. It only
/// touches the stick while the device steers (and once as it comes back to the centre), so other drivers of the
/// widget are not undone; holding fire is one press (and one vibration), firing on while held.
/// </summary>
public sealed class RoundWidgetDriver
{
    private bool steering;
    private bool holdingFire;

    public void Steer(Joystick? stick, Vector2 push)
    {
        if (stick is not null && (push != Vector2.Zero || steering))
        {
            stick.Drive(push);
            steering = push != Vector2.Zero;
        }
    }

    public void HoldFire(Button? fireButton, bool held)
    {
        held = held && fireButton is not null && fireButton.GameObject.ActiveInHierarchy;
        if (held != holdingFire && fireButton?.GetComponent<HoldToFire>() is { } hold)
        {
            hold.Hold(held);
            holdingFire = held;
        }
    }
}
