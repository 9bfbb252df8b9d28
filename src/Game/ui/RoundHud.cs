using System.Globalization;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Kit;

namespace Dogfight.Game;

/// <summary>
/// The HUD's extras around the score: the kill target, the player's health bar and weapon, the respawn label, and
/// the warnings when the player nears the arena's edge or is about to fly into the sea or the land.
/// </summary>
public sealed class RoundHud : Component
{
    public const string EdgeNear = "即将飞出战区";
    public const string EdgeOut = "已飞出战区，正在返航";
    public const string PullUp = "高度过低，请拉升！";

    private int shownGoal = int.MinValue;
    private WeaponController? shownWeapon;

    public UIGamePanel? Panel { get; set; }

    public Text? GoalLabel { get; set; }

    public Image? HealthBar { get; set; }

    public Text? WeaponLabel { get; set; }

    public Text? RespawnLabel { get; set; }

    public Image? RespawnCircle { get; set; }

    /// <summary>The one-line warning under the score board; hidden while there is nothing to warn of.</summary>
    public Text? Warning { get; set; }

    /// <summary>How far inside the edge the warning starts.</summary>
    public float EdgeWarningBand { get; set; } = 200f;

    /// <summary>Seconds of flight ahead checked for the sea and the land.</summary>
    public float PullUpSeconds { get; set; } = 2.5f;

    /// <summary>Health that fills the bar; the spawn health of the player's plane.</summary>
    public int FullHealth { get; set; } = 100;

    // The texts are set as the scene loads, so the round's first frame builds none.
    protected override void OnStart() => OnAfterFrame();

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

        if (Warning is not null)
        {
            var warning = alive && Battlefield.Existing(GameObject.World) is { } field ? WarningFor(field, flight!) : null;
            Warning.Enabled = warning is not null;
            if (warning is not null && !ReferenceEquals(Warning.Content, warning))
            {
                Warning.Content = warning;
            }
        }
    }

    /// <summary>What the player should be warned of now, or null.</summary>
    public string? WarningFor(Battlefield field, PlaneFlight flight)
    {
        var position = flight.Transform.Position;
        var ahead = position + (flight.Velocity * PullUpSeconds);
        var halfway = position + (flight.Velocity * (PullUpSeconds * 0.5f));
        if (ahead.Y < field.SurfaceHeight(ahead.X, ahead.Z) + 5f || halfway.Y < field.SurfaceHeight(halfway.X, halfway.Z) + 5f)
        {
            return PullUp;
        }

        var depth = field.EdgeDepth(position);
        return depth > 0 ? EdgeOut : depth > -EdgeWarningBand ? EdgeNear : null;
    }
}
