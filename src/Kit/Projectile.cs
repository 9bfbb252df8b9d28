using System.Numerics;
using Dogfight.Engine;

namespace Dogfight.Kit;

/// <summary>
/// A bullet or rocket in flight. It knows who fired it, its kind (0 gun, 1 rocket, 2 second rocket; set on the
/// template) and the damage it deals (set when the object is created). The battlefield moves it and tests its hits;
/// spent projectiles are parked hidden and reused.
/// </summary>
public sealed class Projectile : Component
{
    public const int KindGun = 0;
    public const int KindRocket = 1;
    public const int KindRocketA2 = 2;

    public int Kind { get; set; }

    public int DamageAmount { get; set; }

    /// <summary>The plane that fired it.</summary>
    public GameObject? Owner { get; set; }

    /// <summary>The owner's <see cref="PlaneFlight.Life"/> when it fired.</summary>
    public int OwnerLife { get; set; }

    /// <summary>Tag of the firing plane at launch; friend or foe is told by tags, even after the owner is gone.</summary>
    public string OwnerTag { get; internal set; } = string.Empty;

    public PlaneFlight? HomingTarget { get; set; }

    public Vector3 Velocity { get; set; }

    /// <summary>Seconds between two puffs of its smoke trail; 0 leaves none.</summary>
    public float SmokeInterval { get; set; }

    public bool InFlight { get; internal set; }

    internal float Age { get; set; }

    internal float LifeTime { get; set; }

    internal float Homing { get; set; }

    internal float NextSmoke { get; set; }

    internal Prefab? Source { get; set; }

    internal MeshRenderer? Renderer { get; set; }
}
