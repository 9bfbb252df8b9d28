using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Kit;

namespace Dogfight.Game;

/// <summary>
/// Desktop keys for the round, through the same widgets a finger uses: arrows or WASD push the stick, Space holds
/// the fire button down, C switches the view.
/// </summary>
public sealed class FlightKeyboard : Component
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

        var push = Vector2.Zero;
        if (input.IsHeld(Key.Up) || input.IsHeld(Key.W))
        {
            push.Y += 1;
        }

        if (input.IsHeld(Key.Down) || input.IsHeld(Key.S))
        {
            push.Y -= 1;
        }

        if (input.IsHeld(Key.Left) || input.IsHeld(Key.A))
        {
            push.X -= 1;
        }

        if (input.IsHeld(Key.Right) || input.IsHeld(Key.D))
        {
            push.X += 1;
        }

        // Only touch the stick while keys steer (and once on release), so other drivers of the widget are not undone.
        if (Stick is not null && (push != Vector2.Zero || steering))
        {
            Stick.Drive(push);
            steering = push != Vector2.Zero;
        }

        // Space holds the fire button down: one press (and vibration) as it goes down, firing on while it is held.
        var space = input.IsHeld(Key.Space) && FireButton is not null && FireButton.GameObject.ActiveInHierarchy;
        if (space != holdingFire && FireButton?.GetComponent<HoldToFire>() is { } hold)
        {
            hold.Hold(space);
            holdingFire = space;
        }

        if (input.WasPressed(Key.C))
        {
            KitPlayer.SwitchView(GameObject.World);
        }
    }
}
