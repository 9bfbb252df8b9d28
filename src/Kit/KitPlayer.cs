using Dogfight.Engine;

namespace Dogfight.Kit;

/// <summary>
/// The kit's references to the human player's plane, set by whoever spawns it. They keep pointing at a destroyed
/// plane until the next spawn, so users test liveness (<see cref="Dogfight.Engine.Component.Alive"/>).
/// </summary>
public static class KitPlayer
{
    /// <summary>The current player's control component.</summary>
    public static PlaneControl? Control { get; set; }

    /// <summary>The current player's flight component.</summary>
    public static PlaneFlight? Flight { get; set; }

    /// <summary>The weapon controller the HUD fires (the one beside <see cref="Control"/>).</summary>
    public static WeaponController? HudWeapon { get; set; }

    /// <summary>The view-switch control: asks the scene's player view to show its next camera.</summary>
    public static void SwitchView(World world) => world.FindComponent<IPlayerView>()?.SwitchCameras();

    static KitPlayer() => StaticResets.Register(ResetStatics);

    /// <summary>Forgets the player (a new world, or a test).</summary>
    private static void ResetStatics()
    {
        Control = null;
        Flight = null;
        HudWeapon = null;
    }
}
