using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Kit;

namespace Dogfight.Game;

/// <summary>
/// Desktop keys for the round, through the same widgets a finger uses: arrows or WASD push the stick, Space presses
/// the fire button (again each time the weapon is ready while held), C switches the view.
/// </summary>
public sealed class FlightKeyboard : Component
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

        // Held Space presses again whenever the weapon can fire, as holding the fire button does.
        var ready = KitPlayer.HudWeapon is { } weapon && Alive(weapon) && weapon.CurrentReady;
        if (input.IsHeld(Key.Space) && (input.WasPressed(Key.Space) || ready) && FireButton is not null && FireButton.GameObject.ActiveInHierarchy)
        {
            FireButton.Click();
        }

        if (input.WasPressed(Key.C))
        {
            KitPlayer.SwitchView(GameObject.World);
        }
    }
}
