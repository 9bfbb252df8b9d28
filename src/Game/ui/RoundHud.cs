using System.Globalization;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Kit;

namespace Dogfight.Game;

/// <summary>The HUD's extras around the score: the kill target, the player's health bar and weapon, the respawn label.</summary>
public sealed class RoundHud : Component
{
    private int shownGoal = int.MinValue;
    private WeaponController? shownWeapon;

    public UIGamePanel? Panel { get; set; }

    public Text? GoalLabel { get; set; }

    public Image? HealthBar { get; set; }

    public Text? WeaponLabel { get; set; }

    public Text? RespawnLabel { get; set; }

    public Image? RespawnCircle { get; set; }

    /// <summary>Health that fills the bar; the spawn health of the player's plane.</summary>
    public int FullHealth { get; set; } = 100;

    protected override void OnAfterFrame()
    {
        if (Panel is not null && GoalLabel is not null && Panel.goal != shownGoal)
        {
            shownGoal = Panel.goal;
            GoalLabel.Content = "先到 " + shownGoal.ToString(CultureInfo.InvariantCulture) + " 杀";
        }

        var flight = KitPlayer.Flight;
        var alive = Alive(flight) && !flight!.IsDead;
        if (HealthBar is not null)
        {
            if (alive && flight!.HP > FullHealth)
            {
                FullHealth = flight.HP;
            }

            HealthBar.FillAmount = alive ? Math.Clamp((float)flight!.HP / Math.Max(1, FullHealth), 0f, 1f) : 0f;
        }

        var weapon = KitPlayer.HudWeapon;
        if (WeaponLabel is not null && weapon != shownWeapon)
        {
            shownWeapon = weapon;
            WeaponLabel.Content = Alive(weapon) && weapon!.CurrentWeapon < weapon.Weapons.Count
                ? (weapon.Weapons[weapon.CurrentWeapon].Homing > 0 ? "追踪导弹" : weapon.Weapons[weapon.CurrentWeapon].Name == "Rocket" ? "火箭弹" : "机炮")
                    + " · " + RoleCaption.NameOf(RoundManager.Instance.GetRole(0))
                : string.Empty;
        }

        if (RespawnLabel is not null)
        {
            RespawnLabel.Enabled = RespawnCircle is not null && RespawnCircle.Enabled;
        }
    }
}
