using System.Numerics;
using Dogfight.Engine;

namespace Dogfight.Kit;

/// <summary>A plane's weapons. The weapon launch fires the current weapon, no faster than its rate of fire.</summary>
public sealed class WeaponController : Component, IReusable
{
    private readonly List<WeaponLauncher> weapons = [];
    private Battlefield? stockedIn;
    private int firstWeapon;
    private bool created;

    public IReadOnlyList<WeaponLauncher> Weapons => weapons;

    /// <summary>Position in <see cref="Weapons"/> of the weapon the launch fires.</summary>
    public int CurrentWeapon { get; set; }

    /// <summary>Widest angle off the nose, in degrees, at which homing rounds lock on by themselves.</summary>
    public float LockCone { get; set; } = 30f;

    public float LockRange { get; set; } = 900f;

    /// <summary>
    /// Light aim assist: widest angle in degrees between the nose and an enemy's lead point at which straight shots are
    /// bent onto that point. 0 switches it off (the AI pilots aim for themselves).
    /// </summary>
    public float AssistCone { get; set; }

    /// <summary>Farthest enemy the aim assist and the lead point reach.</summary>
    public float AssistRange { get; set; } = 600f;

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
        flight.DropShield();
        var battlefield = Battlefield.Instance(world);
        if (weapon.Homing > 0 && target is null)
        {
            target = LockOn(battlefield);
        }

        var rotation = Transform.Rotation;
        var lead = Vector3.Zero;
        var assisted = weapon.Homing <= 0 && AssistCone > 0 && AssistTarget(battlefield, weapon, AssistCone, AssistRange, out _, out lead);
        foreach (var muzzle in weapon.Muzzles)
        {
            var aim = assisted ? MathUtil.LookRotation(lead - Transform.TransformPoint(muzzle), Transform.Up) : rotation;
            if (weapon.Spread > 0)
            {
                var sx = (float)((world.Random.NextDouble() * 2) - 1) * weapon.Spread;
                var sy = (float)((world.Random.NextDouble() * 2) - 1) * weapon.Spread;
                aim = Quaternion.Normalize(aim * MathUtil.FromEuler(sx, sy, 0));
            }

            var direction = Vector3.Transform(Vector3.UnitZ, aim);
            battlefield.Launch(weapon, Transform.TransformPoint(muzzle), aim, direction * (flight.Speed + weapon.MuzzleSpeed), GameObject, weapon.Homing > 0 ? target : null);
        }

        Fired?.Invoke(this, weapon);
        return true;
    }

    /// <summary>A plane handed out again starts with its first weapon selected and every weapon ready, as a new one does.</summary>
    public void OnReuse()
    {
        // A copy that was never active still has what it was made with.
        if (!created)
        {
            return;
        }

        CurrentWeapon = firstWeapon;
        foreach (var weapon in weapons)
        {
            weapon.LastLaunch = double.NegativeInfinity;
        }
    }

    protected override void OnCreate()
    {
        created = true;
        firstWeapon = CurrentWeapon;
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

    /// <summary>
    /// The enemy whose lead point (where a round of <paramref name="weapon"/> would meet it if it flies on) is nearest
    /// the nose within <paramref name="cone"/> degrees and <paramref name="range"/>, and that point.
    /// </summary>
    public bool AssistTarget(Battlefield battlefield, WeaponLauncher weapon, float cone, float range, out PlaneFlight? target, out Vector3 lead)
    {
        target = null;
        lead = default;
        var flight = GetComponent<PlaneFlight>();
        var roundSpeed = (flight?.Speed ?? 0f) + weapon.MuzzleSpeed;
        var position = Transform.Position;
        var forward = Transform.Forward;
        var bestAngle = cone;
        for (var i = 0; i < battlefield.Planes.Count; i++)
        {
            var plane = battlefield.Planes[i];
            if (plane.GameObject == GameObject || plane.IsDead || !battlefield.IsEnemy(GameObject.Tag, plane.GameObject.Tag))
            {
                continue;
            }

            var offset = plane.Transform.Position - position;
            if (offset.LengthSquared() > range * range)
            {
                continue;
            }

            var point = LeadPoint(position, roundSpeed, plane.Transform.Position, plane.Velocity);
            var angle = MathUtil.Angle(forward, point - position);
            if (angle < bestAngle)
            {
                bestAngle = angle;
                target = plane;
                lead = point;
            }
        }

        return target is not null;
    }

    /// <summary>Where a round leaving <paramref name="from"/> at <paramref name="roundSpeed"/> meets a target flying on straight.</summary>
    public static Vector3 LeadPoint(Vector3 from, float roundSpeed, Vector3 target, Vector3 velocity)
    {
        var point = target;
        for (var i = 0; i < 3; i++)
        {
            var time = Vector3.Distance(from, point) / MathF.Max(roundSpeed, 1f);
            point = target + (velocity * time);
        }

        return point;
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
