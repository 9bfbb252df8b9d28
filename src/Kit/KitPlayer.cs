using Dogfight.Engine;

namespace Dogfight.Kit;

/// <summary>
/// The kit's references to the human player's plane, set by whoever spawns it. They keep pointing at a destroyed
/// plane until the next spawn, so users test liveness (<see cref="Dogfight.Engine.Component.Alive"/>).
/// </summary>
public static class KitPlayer
{
    /// <summary>The current player's control component.</summary>
    private static readonly PerGame<PlaneControl?> ControlValue = new();

    public static PlaneControl? Control { get => ControlValue.Value; set => ControlValue.Value = value; }

    /// <summary>The current player's flight component.</summary>
    private static readonly PerGame<PlaneFlight?> FlightValue = new();

    public static PlaneFlight? Flight { get => FlightValue.Value; set => FlightValue.Value = value; }

    /// <summary>The weapon controller the HUD fires (the one beside <see cref="Control"/>).</summary>
    private static readonly PerGame<WeaponController?> HudWeaponValue = new();

    public static WeaponController? HudWeapon { get => HudWeaponValue.Value; set => HudWeaponValue.Value = value; }

    /// <summary>The view-switch control: asks the scene's player view to show its next camera.</summary>
    public static void SwitchView(World world) => world.FindComponent<IPlayerView>()?.SwitchCameras();
}
