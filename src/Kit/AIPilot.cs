using System.Numerics;
using Dogfight.Engine;

namespace Dogfight.Kit;

/// <summary>
/// Flies a plane against the other side: picks the nearest enemy by tag, pursues it with a lead, fires when the aim
/// is good, breaks off when too close, and keeps clear of the sea, the islands and mountains, the ceiling and the
/// arena's edge.
/// It steers only through the plane's axis and turn controls, as a player does. Pilots spread their targets: a plane
/// others already chase counts as farther, a shielded one is left alone, and none is chased by more pilots than its
/// <see cref="PlaneFlight.MostAttackers"/>.
/// </summary>
public sealed class AIPilot : Component, IReusable
{
    private PlaneFlight? flight;
    private WeaponController? weapons;
    private double nextRetarget;
    private double breakOffUntil;
    private double nextRocket;
    private Vector3 breakDirection;
    private Vector3 aimError;
    private double nextAimChange;
    private double burstPhase;

    private PlaneFlight? target;

    /// <summary>The enemy it chases; the chased plane counts its chasers (<see cref="PlaneFlight.Chasers"/>).</summary>
    public PlaneFlight? Target
    {
        get => target;
        set
        {
            if (value == target)
            {
                return;
            }

            if (target is not null)
            {
                target.Chasers = Math.Max(0, target.Chasers - 1);
            }

            target = value;
            if (target is not null)
            {
                target.Chasers++;
            }
        }
    }

    /// <summary>How far it looks for enemies.</summary>
    public float SensorRange { get; set; } = 2500f;

    public float GunRange { get; set; } = 420f;

    /// <summary>Widest angle in degrees between nose and aim point at which it fires its gun.</summary>
    public float GunCone { get; set; } = 3f;

    public float RocketRange { get; set; } = 650f;

    public float RocketCone { get; set; } = 10f;

    /// <summary>Mean seconds between two rockets.</summary>
    public float RocketEvery { get; set; } = 8f;

    /// <summary>Closest it presses an attack before breaking away.</summary>
    public float BreakOffDistance { get; set; } = 45f;

    /// <summary>How far off the target, in units, its aim wanders (a pilot who never misses is no fun).</summary>
    public float AimError { get; set; } = 11f;

    /// <summary>Seconds of each gun burst, and of the pause after it.</summary>
    public float BurstOn { get; set; } = 0.6f;

    public float BurstOff { get; set; } = 1.0f;

    /// <summary>Speed of its gun rounds, for leading the target.</summary>
    public float RoundSpeed { get; set; } = 640f;

    /// <summary>A plane handed out again: no target, no manoeuvre under way, fresh timers, as a new pilot.</summary>
    public void OnReuse()
    {
        Target = null;
        breakOffUntil = 0;
        breakDirection = default;
        aimError = default;
        nextAimChange = 0;
        OnStart();
    }

    // A pilot that goes down (and is parked) or is removed stops chasing; a removed one is disabled first.
    protected override void OnDisable() => Target = null;

    protected override void OnStart()
    {
        flight = GetComponent<PlaneFlight>();
        weapons = GetComponent<WeaponController>();
        var random = GameObject.World.Random;
        nextRetarget = GameObject.World.Time.Time + random.NextDouble();
        nextRocket = GameObject.World.Time.Time + (RocketEvery * random.NextDouble());
        burstPhase = random.NextDouble() * (BurstOn + BurstOff);
    }

    protected override void OnFrame()
    {
        if (flight is null || flight.IsDead)
        {
            return;
        }

        var world = GameObject.World;
        var field = Battlefield.Existing(world);
        if (field is null)
        {
            return;
        }

        var now = world.Time.Time;
        if (now >= nextRetarget || !Component.Alive(Target) || Target!.IsDead || Target.Shielded)
        {
            Target = PickTarget(field);
            nextRetarget = now + 1.5 + world.Random.NextDouble();
        }

        var position = Transform.Position;
        var forward = Transform.Forward;
        var desired = Avoidance(field, position, forward) ?? Attack(now, position, forward) ?? Wander(field, position);
        Steer(desired);
    }

    private PlaneFlight? PickTarget(Battlefield field)
    {
        var position = Transform.Position;
        var forward = Transform.Forward;
        PlaneFlight? best = null;
        var bestScore = float.MaxValue;
        var tag = GameObject.Tag;
        for (var i = 0; i < field.Planes.Count; i++)
        {
            var other = field.Planes[i];
            if (other == flight || other.IsDead || other.Shielded || !field.IsEnemy(tag, other.GameObject.Tag))
            {
                continue;
            }

            var offset = other.Transform.Position - position;
            var distance = offset.Length();
            if (distance > SensorRange)
            {
                continue;
            }

            var chasers = other == Target ? other.Chasers - 1 : other.Chasers;
            if (chasers >= other.MostAttackers)
            {
                continue;
            }

            // Prefer enemies ahead: one behind counts as half again as far; each pilot already on it, 60 % farther.
            var ahead = distance > 0 ? Vector3.Dot(forward, offset / distance) : 1f;
            var score = distance * (1.25f - (0.25f * ahead)) * (1f + (0.6f * chasers));
            if (score < bestScore)
            {
                bestScore = score;
                best = other;
            }
        }

        return best;
    }

    private Vector3? Avoidance(Battlefield field, Vector3 position, Vector3 forward)
    {
        var flat = Flat(forward);
        var speed = MathF.Max(flight!.Speed, 1f);
        var lookAhead = position + (forward * speed * 2f);
        if (position.Y < field.SurfaceHeight(position.X, position.Z) + field.SafeAltitude
            || lookAhead.Y < field.SurfaceHeight(lookAhead.X, lookAhead.Z) + (field.SafeAltitude * 0.5f))
        {
            return Vector3.Normalize(flat + new Vector3(0, 1.2f, 0));
        }

        // Land rising ahead at this height: turn along the hill's flank, away from its middle, and climb.
        if (field.Terrain is { } terrain)
        {
            for (var second = 1; second <= 4; second++)
            {
                var probe = position + (flat * speed * second);
                var height = terrain.HeightAt(probe.X, probe.Z, out var hill);
                if (hill is not null && height + field.SafeAltitude > position.Y)
                {
                    var away = Flat(position - hill.Bottom);
                    var side = new Vector3(away.Z, 0, -away.X);
                    if (Vector3.Dot(side, flat) < 0)
                    {
                        side = -side;
                    }

                    return Vector3.Normalize(side + (away * 0.7f) + new Vector3(0, 0.5f, 0));
                }
            }
        }

        if (position.Y > field.Ceiling)
        {
            return Vector3.Normalize(flat + new Vector3(0, -0.6f, 0));
        }

        var fromCentre = new Vector2(position.X - field.Centre.X, position.Z - field.Centre.Z);
        if (fromCentre.Length() > field.Radius)
        {
            var home = field.Centre - position;
            return Vector3.Normalize(Flat(home) + new Vector3(0, Math.Clamp(home.Y / 400f, -0.3f, 0.3f), 0));
        }

        return null;
    }

    private Vector3? Attack(double now, Vector3 position, Vector3 forward)
    {
        if (now < breakOffUntil)
        {
            return breakDirection;
        }

        if (Target is null || !Target.IsAlive || Target.IsDead)
        {
            return null;
        }

        var targetPosition = Target.Transform.Position;
        var distance = Vector3.Distance(targetPosition, position);
        if (distance < BreakOffDistance)
        {
            var random = GameObject.World.Random;
            breakOffUntil = now + 1.5 + (random.NextDouble() * 1.5);
            var side = Transform.Right * (random.NextDouble() < 0.5 ? -1f : 1f);
            breakDirection = Vector3.Normalize(forward + (side * 1.4f) + new Vector3(0, 0.25f, 0));
            return breakDirection;
        }

        if (now >= nextAimChange)
        {
            var random = GameObject.World.Random;
            nextAimChange = now + 0.5 + random.NextDouble();
            aimError = new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) * (2f * AimError);
        }

        var aim = targetPosition + (Target.Velocity * (distance / RoundSpeed)) + aimError;
        var toAim = aim - position;
        var error = MathUtil.Angle(forward, toAim);
        if (weapons is not null)
        {
            var burst = (now + burstPhase) % (BurstOn + BurstOff) < BurstOn;
            if (burst && distance < GunRange && error < GunCone)
            {
                weapons.LaunchWeapon(0);
            }

            if (weapons.Weapons.Count > 1 && now >= nextRocket && distance < RocketRange && error < RocketCone)
            {
                if (weapons.LaunchWeapon(1, Target))
                {
                    nextRocket = now + (RocketEvery * (0.6 + (0.8 * GameObject.World.Random.NextDouble())));
                }
            }
        }

        return toAim.LengthSquared() > 1e-6f ? Vector3.Normalize(toAim) : forward;
    }

    private Vector3 Wander(Battlefield field, Vector3 position)
    {
        var home = field.Centre - position;
        return home.LengthSquared() > 100f ? Vector3.Normalize(home) : Transform.Forward;
    }

    private void Steer(Vector3 desired)
    {
        var f = flight!;
        var desiredYaw = MathF.Atan2(desired.X, desired.Z) * MathUtil.Rad2Deg;
        var yawError = desiredYaw - f.Yaw;
        yawError -= 360f * MathF.Round(yawError / 360f);
        f.TurnControl(Math.Clamp(yawError / 12f, -1f, 1f) * 2f);
        var desiredPitch = -MathF.Asin(Math.Clamp(desired.Y, -1f, 1f)) * MathUtil.Rad2Deg;
        f.AxisControl(new Vector2(0, desiredPitch / f.DegreesPerAxisUnit));
    }

    private static Vector3 Flat(Vector3 v)
    {
        var flat = v with { Y = 0 };
        return flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
    }
}
