using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Kit;

namespace Dogfight.Game;

/// <summary>
/// Steers the player's plane and holds the round's fire button from a device (keys, a gamepad). Unlike the on-screen
/// stick, which reads four directions, a device steers both ways at once, so a climbing or diving turn is one push:
/// x turns and y climbs, each at the push's share of "JoySpeed". With no push it leaves the plane to the stick (which
/// levels it when at rest). Holding fire is one press (and one vibration), firing on while held.
/// </summary>
public sealed class RoundWidgetDriver
{
    private bool holdingFire;

    public static void Steer(Vector2 push, float strength)
    {
        var flight = KitPlayer.Flight;
        if (push == Vector2.Zero || !Component.Alive(flight) || flight!.IsDead)
        {
            return;
        }

        flight.TurnControl(Math.Clamp(push.X, -1f, 1f) * strength);
        flight.AxisControl(new Vector2(0, -Math.Clamp(push.Y, -1f, 1f) * strength));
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
