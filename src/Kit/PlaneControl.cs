using Dogfight.Engine;

namespace Dogfight.Kit;

/// <summary>The human player's hands on a plane: it holds the plane's weapon controller for the fire button.</summary>
public sealed class PlaneControl : Component
{
    public WeaponController? Weapon { get; set; }

    protected override void OnCreate() => Weapon ??= GetComponent<WeaponController>();
}
