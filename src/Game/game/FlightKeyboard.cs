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

        widgets.Steer(Stick, push);
        widgets.HoldFire(FireButton, input.IsHeld(Key.Space));

        if (input.WasPressed(Key.C))
        {
            KitPlayer.SwitchView(GameObject.World);
        }
    }
}
