using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Kit;

namespace Dogfight.Game;

/// <summary>
/// Keeps clicking its button while a pointer holds it down, each time the player's weapon can fire again, so holding
/// the fire button keeps firing without a click (and its vibration) on every frame.
/// </summary>
public sealed class HoldToFire : Component
{
    private Button? button;
    private int held;

    protected override void OnStart()
    {
        button = GetComponent<Button>();
        if (button is not null)
        {
            button.Pressed += _ => held++;
            button.Released += _ => held = Math.Max(0, held - 1);
        }
    }

    protected override void OnFrame()
    {
        if (held > 0 && !PauseOverlay.IsPaused && KitPlayer.HudWeapon is { } weapon && Alive(weapon) && weapon.CurrentReady)
        {
            button?.Click();
        }
    }

    protected override void OnDisable() => held = 0;
}
