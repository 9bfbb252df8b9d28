using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Kit;

namespace Dogfight.Game;

/// <summary>
/// Desktop keys for the round: arrows or WASD steer the player's plane (two keys at once make a climbing or diving
/// turn), Space holds the fire button down, C switches the view.
/// </summary>
public sealed class FlightKeyboard : Component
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

        RoundWidgetDriver.Steer(push, Strength);
        widgets.HoldFire(FireButton, input.IsHeld(Key.Space));

        if (input.WasPressed(Key.C))
        {
            KitPlayer.SwitchView(GameObject.World);
        }
    }
}
