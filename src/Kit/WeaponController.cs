using System.Numerics;
using Dogfight.Engine;

namespace Dogfight.Kit;

/// <summary>A plane's weapons. The weapon launch fires the current weapon, no faster than its rate of fire.</summary>
public sealed class WeaponController : Component
{
    private readonly List<WeaponLauncher> weapons = [];
    private Battlefield? stockedIn;

    public IReadOnlyList<WeaponLauncher> Weapons => weapons;

    /// <summary>Position in <see cref="Weapons"/> of the weapon the launch fires.</summary>
    public int CurrentWeapon { get; set; }

    /// <summary>Widest angle off the nose, in degrees, at which homing rounds lock on by themselves.</summary>
    public float LockCone { get; set; } = 30f;

    public float LockRange { get; set; } = 900f;

    /// <summary>Raised after each launch that fired.</summary>
    public event Action<WeaponController, WeaponLauncher>? Fired;

    /// <summary>True when the launch would fire now (the current weapon has waited out its rate of fire).</summary>
    public bool CurrentReady =>
        IsActiveAndEnabled && CurrentWeapon >= 0 && CurrentWeapon < weapons.Count && weapons[CurrentWeapon].Ready(GameObject.World.Time.Time);

    public WeaponController Add(WeaponLauncher weapon)
    {
        weapons.Add(weapon);
        return this;
    }

    /// <summary>The weapon launch: fires the current weapon if it is ready; homing rounds chase <paramref name="target"/>.</summary>
    public bool LaunchWeapon(PlaneFlight? target = null) => LaunchWeapon(CurrentWeapon, target);

    public bool LaunchWeapon(int index, PlaneFlight? target = null)
    {
        if (!IsActiveAndEnabled || index < 0 || index >= weapons.Count)
        {
            return false;
        }

        var weapon = weapons[index];
        var world = GameObject.World;
        var now = world.Time.Time;
        var flight = GetComponent<PlaneFlight>();
        if (!weapon.Ready(now) || flight is null || flight.IsDead)
        {
            return false;
        }

        weapon.LastLaunch = now;
        var battlefield = Battlefield.Instance(world);
        if (weapon.Homing > 0 && target is null)
        {
            target = LockOn(battlefield);
        }

        var rotation = Transform.Rotation;
        foreach (var muzzle in weapon.Muzzles)
        {
            var aim = rotation;
            if (weapon.Spread > 0)
            {
                var sx = (float)((world.Random.NextDouble() * 2) - 1) * weapon.Spread;
                var sy = (float)((world.Random.NextDouble() * 2) - 1) * weapon.Spread;
                aim = Quaternion.Normalize(rotation * MathUtil.FromEuler(sx, sy, 0));
            }

            var direction = Vector3.Transform(Vector3.UnitZ, aim);
            battlefield.Launch(weapon, Transform.TransformPoint(muzzle), aim, direction * (flight.Speed + weapon.MuzzleSpeed), GameObject, weapon.Homing > 0 ? target : null);
        }

        Fired?.Invoke(this, weapon);
        return true;
    }

    // The fight's projectiles are made as its planes start, not as they first fire.
    protected override void OnStart()
    {
        stockedIn = Battlefield.Existing(GameObject.World);
        foreach (var weapon in weapons)
        {
            stockedIn?.AddStock(weapon);
        }
    }

    protected override void OnDestroyed()
    {
        if (stockedIn is { IsAlive: true } battlefield)
        {
            foreach (var weapon in weapons)
            {
                battlefield.RemoveStock(weapon);
            }
        }
    }

    /// <summary>The enemy nearest the nose within <see cref="LockCone"/> and <see cref="LockRange"/>, for rounds fired without a target.</summary>
    public PlaneFlight? LockOn(Battlefield battlefield)
    {
        PlaneFlight? best = null;
        var bestAngle = LockCone;
        var position = Transform.Position;
        var forward = Transform.Forward;
        for (var i = 0; i < battlefield.Planes.Count; i++)
        {
            var plane = battlefield.Planes[i];
            if (plane.GameObject == GameObject || plane.IsDead || !battlefield.IsEnemy(GameObject.Tag, plane.GameObject.Tag))
            {
                continue;
            }

            var offset = plane.Transform.Position - position;
            if (offset.LengthSquared() > LockRange * LockRange)
            {
                continue;
            }

            var angle = MathUtil.Angle(forward, offset);
            if (angle < bestAngle)
            {
                bestAngle = angle;
                best = plane;
            }
        }

        return best;
    }
}
