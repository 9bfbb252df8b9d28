using System.Numerics;
using Dogfight.Engine;

namespace Dogfight.Kit;

/// <summary>
/// The flight model of one plane: health, speeds, turn rate and attitude. The plane always flies nose first at its
/// current speed. Roll and pitch are eased towards commanded angles (the axis control); the turn control swings the
/// heading about the vertical axis. All rotation rates are the template's rates scaled by the turn rate, so a
/// plane's configured turn rate sets how nimble it is.
/// Every control call of a frame is gathered and the sum flown once, after the frame's updates: a stick, the keys,
/// the arena's edge and a pilot then add up instead of undoing one another, and a climb and a turn go together.
/// The heading answers a turn within <see cref="TurnResponse"/> and stops as quickly when it ends.
/// </summary>
public sealed class PlaneFlight : Component, IReusable
{
    private float yaw;
    private float pitch;
    private float roll;
    private float turnThisFrame;
    private Vector2 axisThisFrame;
    private bool axisGiven;
    private float yawRate;
    private float bank;
    private bool attitudeRead;
    private bool parkPending;
    private int lastAttackerLife;

    /// <summary>Health; the plane is shot down when a hit takes it to 0 or below.</summary>
    public int HP { get; set; } = 100;

    /// <summary>Current speed in units per second.</summary>
    public float Speed { get; set; } = 40f;

    public float SpeedMax { get; set; } = 40f;

    /// <summary>Turn rate: a factor on every rotation rate of the plane.</summary>
    public float RotationSpeed { get; set; } = 1f;

    /// <summary>Easing rate of the roll towards its commanded angle, per second.</summary>
    public float RollSpeed { get; set; } = 2.5f;

    /// <summary>Easing rate of the pitch towards its commanded angle, per second.</summary>
    public float PitchSpeed { get; set; } = 2.5f;

    /// <summary>Heading change in degrees per second for a turn command of 1.</summary>
    public float YawSpeed { get; set; } = 25f;

    /// <summary>Attitude in degrees commanded by an axis value of 1.</summary>
    public float DegreesPerAxisUnit { get; set; } = 30f;

    /// <summary>Steepest climb or dive in degrees.</summary>
    public float PitchLimit { get; set; } = 80f;

    /// <summary>How far the model leans into a turn, in degrees per unit of turn command.</summary>
    public float BankAngle { get; set; } = 22f;

    /// <summary>Fastest the nose swings up or down while easing to a commanded pitch, in degrees per second (times the turn rate).</summary>
    public float PitchRateLimit { get; set; } = 55f;

    /// <summary>Seconds the heading's rate of turn takes to come about two thirds of the way to a new command.</summary>
    public float TurnResponse { get; set; } = 0.04f;

    /// <summary>Radius of the sphere projectiles must reach to hit the plane.</summary>
    public float HitRadius { get; set; } = 5f;

    /// <summary>The child that carries the drawn model; it leans into turns without changing the flight path.</summary>
    public Transform? Model { get; set; }

    /// <summary>Created where the plane is shot down.</summary>
    public Prefab? ExplosionPrefab { get; set; }

    /// <summary>The owner of the last projectile that hit this plane.</summary>
    public GameObject? LastAttacker { get; set; }

    /// <summary>
    /// True while <see cref="LastAttacker"/> is still the plane that fired: not removed since, and not shot down and
    /// handed out again as a new plane by its template (see <see cref="Template"/>).
    /// </summary>
    public bool LastAttackerIsLive =>
        LastAttacker is { IsAlive: true } attacker && attacker.ActiveInHierarchy
        && (attacker.GetComponent<PlaneFlight>() is not { } flight || flight.Life == lastAttackerLife);

    public bool IsDead { get; private set; }

    /// <summary>How many times this object has been handed out again as a new plane; a projectile remembers the life it was fired in.</summary>
    public int Life { get; private set; }

    /// <summary>
    /// The template this plane was copied from. When set, a plane that is shot down is parked with its template at the
    /// end of the frame (named as the template), to come back as the template's next copy, instead of being destroyed.
    /// </summary>
    public Prefab? Template { get; set; }

    public Vector3 Velocity => Transform.Forward * Speed;

    /// <summary>Heading in degrees (0 = +Z, 90 = +X).</summary>
    public float Yaw => yaw;

    /// <summary>Pitch in degrees, positive nose down.</summary>
    public float Pitch => pitch;

    public float Roll => roll;

    /// <summary>Raised when a projectile hits, after the damage is applied.</summary>
    public event Action<PlaneFlight, Projectile>? Hit;

    /// <summary>
    /// The axis control: eases the roll towards x and the pitch towards y (in axis units). The calls of one frame add
    /// up; a frame without any leaves the attitude as it is.
    /// </summary>
    public void AxisControl(Vector2 axis)
    {
        axisThisFrame += axis;
        axisGiven = true;
    }

    /// <summary>The turn control: swings the heading at turn × yaw speed degrees per second; the calls of one frame add up.</summary>
    public void TurnControl(float turn) => turnThisFrame += turn;

    /// <summary>Heading change in degrees per second, as flown in the last frame.</summary>
    public float YawRate => yawRate;

    /// <summary>True until <see cref="ShieldUntil"/> (game time): hits take nothing.</summary>
    public bool Shielded => GameObject.World.Time.Time < ShieldUntil;

    /// <summary>Game time until which the plane's spawn shield holds; firing drops it (<see cref="DropShield"/>).</summary>
    public double ShieldUntil { get; set; } = double.NegativeInfinity;

    /// <summary>Pilots chasing this plane now (kept by their <see cref="AIPilot.Target"/>).</summary>
    public int Chasers { get; internal set; }

    /// <summary>Most enemy pilots that may pick this plane as their target at once.</summary>
    public int MostAttackers { get; set; } = int.MaxValue;

    /// <summary>Shields the plane for <paramref name="seconds"/> of game time from now.</summary>
    public void Shield(float seconds) => ShieldUntil = GameObject.World.Time.Time + Math.Max(0f, seconds);

    /// <summary>Ends the shield at once (the plane opened fire).</summary>
    public void DropShield() => ShieldUntil = double.NegativeInfinity;

    /// <summary>Points the plane anew (placing it by hand); the controls go on from this attitude.</summary>
    public void Orient(Quaternion rotation)
    {
        Transform.Rotation = rotation;
        attitudeRead = false;
        ReadAttitude();
    }

    /// <summary>Takes a projectile hit: records the attacker, and while health is not negative applies the damage.</summary>
    public void ApplyHit(Projectile projectile)
    {
        if (IsDead)
        {
            return;
        }

        if (Shielded)
        {
            return;
        }

        LastAttacker = projectile.Owner;
        lastAttackerLife = projectile.OwnerLife;
        if (HP < 0)
        {
            return;
        }

        HP -= projectile.DamageAmount;
        Hit?.Invoke(this, projectile);
        if (HP <= 0)
        {
            Kill();
        }
    }

    /// <summary>Shoots the plane down: explosion, removal at the end of the frame, then the death notice.</summary>
    public void Kill()
    {
        if (IsDead || !IsAlive)
        {
            return;
        }

        IsDead = true;
        var battlefield = Battlefield.Existing(GameObject.World);
        battlefield?.Unregister(this);
        battlefield?.Explode(Transform.Position, Velocity);
        ExplosionPrefab?.Instantiate(Transform.Position, Transform.Rotation);
        if (Template is null)
        {
            GameObject.Destroy();
        }
        else
        {
            parkPending = true;
        }

        battlefield?.ReportDown(this);
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is IDeathHandler handler && component.IsAlive)
            {
                try
                {
                    handler.OnDead();
                }
                catch (Exception ex)
                {
                    Log.Error($"Death handler {component.GetType().Name} on '{Name}' failed: {ex.Message}");
                }
            }
        }
    }

    protected override void OnEnable()
    {
        if (!IsDead)
        {
            Battlefield.Instance(GameObject.World).Register(this);
        }
    }

    protected override void OnDisable() => Battlefield.Existing(GameObject.World)?.Unregister(this);

    protected override void OnStart() => ReadAttitude();

    protected override void OnPhysicsStep()
    {
        Transform.Position += Velocity * GameObject.World.Time.FixedDeltaTime;
    }

    /// <summary>A parked plane handed out again: alive, unhurt by anyone, level, in a new life.</summary>
    public void OnReuse()
    {
        IsDead = false;
        parkPending = false;
        Life++;
        LastAttacker = null;
        lastAttackerLife = 0;
        bank = 0;
        turnThisFrame = 0;
        axisThisFrame = Vector2.Zero;
        axisGiven = false;
        yawRate = 0;
        ShieldUntil = double.NegativeInfinity;
        MostAttackers = int.MaxValue;
        attitudeRead = false;
        if (Model is not null)
        {
            Model.LocalRotation = Quaternion.Identity;
        }
    }

    protected override void OnAfterFrame()
    {
        // Removed at the end of the frame it went down in, as a destroyed plane would be; parked under its template's
        // name, so nothing finds it by the name it flew under until it flies again.
        if (parkPending && Template is { } template)
        {
            parkPending = false;
            GameObject.Name = template.Name;
            template.Recycle(GameObject);
            return;
        }

        var dt = GameObject.World.Time.DeltaTime;
        Fly(dt);
        bank = MathUtil.Lerp(bank, -Math.Clamp(turnThisFrame, -2f, 2f) * BankAngle, 4f * dt);
        turnThisFrame = 0f;
        if (Model is not null)
        {
            Model.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathUtil.Rad(bank));
        }
    }

    // The frame's gathered commands, flown once: the heading's rate closes on the command quickly (and exactly, so
    // it neither lags a held key nor coasts after one), the roll and the pitch ease towards their commanded angles, the
    // nose no faster than the chase camera can keep it steady on screen.
    private void Fly(float dt)
    {
        var axis = axisThisFrame;
        var given = axisGiven;
        axisThisFrame = Vector2.Zero;
        axisGiven = false;
        if (dt <= 0f || IsDead)
        {
            return;
        }

        ReadAttitude();
        var wantedRate = turnThisFrame * YawSpeed * RotationSpeed;
        yawRate = MathUtil.Lerp(yawRate, wantedRate, 1f - MathF.Exp(-dt / MathF.Max(TurnResponse, 1e-3f)));
        yaw = MathUtil.Wrap360(yaw + (yawRate * dt));
        if (given)
        {
            var rollTarget = axis.X * DegreesPerAxisUnit;
            var pitchTarget = Math.Clamp(axis.Y * DegreesPerAxisUnit, -PitchLimit, PitchLimit);
            roll = MathUtil.Lerp(roll, rollTarget, Math.Clamp(RollSpeed * RotationSpeed * dt, 0f, 1f));
            var eased = MathUtil.Lerp(pitch, pitchTarget, Math.Clamp(PitchSpeed * RotationSpeed * dt, 0f, 1f));
            var most = PitchRateLimit * RotationSpeed * dt;
            pitch += Math.Clamp(eased - pitch, -most, most);
        }

        ApplyAttitude();
    }

    // The attitude is kept as three angles so the controls never drift; it is taken from the transform once, after placement.
    private void ReadAttitude()
    {
        if (attitudeRead)
        {
            return;
        }

        attitudeRead = true;
        var e = Transform.EulerAngles;
        pitch = Signed(e.X);
        yaw = e.Y;
        roll = Signed(e.Z);
    }

    private void ApplyAttitude() => Transform.Rotation = MathUtil.FromEuler(pitch, yaw, roll);

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
