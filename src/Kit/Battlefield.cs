using System.Numerics;
using Dogfight.Engine;

namespace Dogfight.Kit;

/// <summary>
/// The fight's shared state in one scene: every live plane, the projectiles in flight and the puffs of fire and
/// smoke. Each physics step it moves the projectiles, finds their hits through a broad-phase grid, and brings down
/// planes that fly into the sea or the land. Past the arena's soft edge (and above its ceiling) it turns every plane
/// back, the player's too. Projectiles come from a <see cref="ProjectileStock"/> and puffs from a
/// <see cref="PuffField"/>, both reused, so a steady fight allocates nothing.
/// </summary>
public sealed class Battlefield : Component
{
    private static readonly PerGame<Battlefield?> Cached = new();

    private readonly List<PlaneFlight> planes = [];
    private readonly List<Projectile> flying = [];
    private readonly ProjectileStock projectiles = new();
    private readonly PuffField puffs = new();
    private readonly SpatialGrid grid = new(40f);
    private readonly SpatialGrid.Visitor<HitQuery> hitVisitor = VisitHit;

    /// <summary>Puffs made when the battlefield is, and no more: explosions and trails do not make objects mid-fight.</summary>
    public const int StockedPuffs = PuffField.Stocked;

    /// <summary>Height of the sea or ground; a plane below it crashes.</summary>
    public float GroundHeight { get; set; }

    /// <summary>Centre of the arena at fighting height.</summary>
    public Vector3 Centre { get; set; } = new(1400, 150, 0);

    /// <summary>Horizontal radius of the arena: past it the soft edge turns planes back towards the centre.</summary>
    public float Radius { get; set; } = 1400f;

    /// <summary>How far past the edge the turn back reaches its full strength.</summary>
    public float EdgeDepthFull { get; set; } = 150f;

    /// <summary>Turn command the edge gives at full strength; more than a stick's full push, so it always wins.</summary>
    public float EdgeTurn { get; set; } = 3f;

    /// <summary>Islands and mountains: solid like the sea. None means open sea only.</summary>
    public Terrain? Terrain { get; set; }

    /// <summary>Height pilots keep above the ground.</summary>
    public float SafeAltitude { get; set; } = 45f;

    /// <summary>Height pilots keep below; above it the edge pushes noses down.</summary>
    public float Ceiling { get; set; } = 700f;

    /// <summary>Groups of tags that fight on one side; any two tags not in one group are enemies.</summary>
    public string[][] Sides { get; set; } = [["Player", "Friend"], ["Enemy"]];

    public IReadOnlyList<PlaneFlight> Planes => planes;

    public int ProjectilesInFlight => flying.Count;

    /// <summary>Raised when a plane is shot down or crashes, after its removal was asked and before its death handlers.</summary>
    public event Action<PlaneFlight>? PlaneDown;

    /// <summary>Raised when a projectile hits a plane.</summary>
    public event Action<PlaneFlight, Projectile>? PlaneHit;

    /// <summary>The battlefield of the world's current scene, created on first use as an object named after its class.</summary>
    public static Battlefield Instance(World world)
    {
        var existing = Existing(world);
        if (existing is not null)
        {
            return existing;
        }

        Cached.Value = new GameObject(nameof(Battlefield)).AddComponent<Battlefield>();
        return Cached.Value;
    }

    /// <summary>The live battlefield of the world, or null; never creates one.</summary>
    public static Battlefield? Existing(World world)
    {
        if (Cached.Value is not null && Cached.Value.IsAlive && Cached.Value.GameObject.World == world)
        {
            return Cached.Value;
        }

        Cached.Value = world.Find(nameof(Battlefield))?.GetComponent<Battlefield>();
        return Cached.Value;
    }

    /// <summary>Height of what a plane crashes into under a point: the sea, or the land where it is higher.</summary>
    public float SurfaceHeight(float x, float z) =>
        Terrain is null ? GroundHeight : MathF.Max(GroundHeight, Terrain.HeightAt(x, z));

    /// <summary>Horizontal distance of a point past the arena's edge; negative inside.</summary>
    public float EdgeDepth(Vector3 position) =>
        new Vector2(position.X - Centre.X, position.Z - Centre.Z).Length() - Radius;

    public bool IsEnemy(string tagA, string tagB)
    {
        if (tagA == tagB)
        {
            return false;
        }

        foreach (var side in Sides)
        {
            if (Array.IndexOf(side, tagA) >= 0 && Array.IndexOf(side, tagB) >= 0)
            {
                return false;
            }
        }

        return true;
    }

    protected override void OnCreate()
    {
        flying.Capacity = 256;
        puffs.Stock();
    }

    internal void Register(PlaneFlight plane)
    {
        if (!planes.Contains(plane))
        {
            planes.Add(plane);
        }
    }

    internal void Unregister(PlaneFlight plane) => planes.Remove(plane);

    internal void ReportDown(PlaneFlight plane)
    {
        // Rockets chasing it lose it for good, even if its object flies again as a new plane.
        foreach (var p in flying)
        {
            if (p.HomingTarget == plane)
            {
                p.HomingTarget = null;
            }
        }

        PlaneDown?.Invoke(plane);
    }

    /// <summary>Sends a projectile from a template on its way, reusing a spent one of the same template when there is one.</summary>
    public Projectile Launch(WeaponLauncher weapon, Vector3 position, Quaternion rotation, Vector3 velocity, GameObject owner, PlaneFlight? target)
    {
        var p = projectiles.Take(weapon.Projectile, position, rotation);
        p.Transform.Position = position;
        p.Transform.Rotation = rotation;
        p.Owner = owner;
        p.OwnerLife = owner.GetComponent<PlaneFlight>()?.Life ?? 0;
        p.OwnerTag = owner.Tag;
        p.Velocity = velocity;
        p.HomingTarget = target;
        p.Homing = weapon.Homing;
        p.LifeTime = weapon.Range;
        p.Age = 0;
        p.NextSmoke = 0;
        p.InFlight = true;
        if (p.Renderer is not null)
        {
            p.Renderer.Enabled = true;
        }

        flying.Add(p);
        return p;
    }

    /// <summary>
    /// Makes, hidden, as many projectiles of the weapon's template as it can have in flight at once, beyond what
    /// the weapons already counted have; planes call it as they start, so re-created planes find theirs made.
    /// </summary>
    public void AddStock(WeaponLauncher weapon) => projectiles.Add(weapon);

    /// <summary>A weapon that is gone no longer counts towards its template's stock (what was made stays for the next).</summary>
    public void RemoveStock(WeaponLauncher weapon) => projectiles.Remove(weapon);

    /// <summary>A burst of fire and smoke where a plane blows up.</summary>
    public void Explode(Vector3 position, Vector3 velocity) => puffs.Explode(position, velocity, GameObject.World.Random);

    /// <summary>A small flash where a projectile strikes.</summary>
    public void Spark(Vector3 position, Vector3 velocity) =>
        puffs.Emit(position, velocity * 0.5f, 1.2f, 3f, 0.25f, EffectModels.FireYellow);

    /// <summary>Shows a puff growing from <paramref name="size0"/> to <paramref name="size1"/> over its life, then hides it.</summary>
    public void EmitPuff(Vector3 position, Vector3 velocity, float size0, float size1, float life, Color color) =>
        puffs.Emit(position, velocity, size0, size1, life, color);

    /// <summary>
    /// Keeps the puffs of fire and smoke from hiding the view of <paramref name="camera"/> (a view of
    /// <paramref name="screen"/> pixels): when they would cover more than <paramref name="share"/> of it, the ones
    /// covering most (the nearest) are shrunk for this frame until they do not; puffs covering little keep their
    /// size. Call it after the frame's puffs have moved (each frame sets their sizes afresh). Returns the share they
    /// are counted to cover afterwards.
    /// </summary>
    public float LimitCover(Camera camera, Vector2 screen, float share) => puffs.LimitCover(camera, screen, share);

    protected override void OnPhysicsStep()
    {
        var dt = GameObject.World.Time.FixedDeltaTime;
        grid.Clear();
        foreach (var plane in planes)
        {
            grid.Insert(plane, plane.Transform.Position);
        }

        StepProjectiles(dt);
        for (var i = planes.Count - 1; i >= 0; i--)
        {
            if (i < planes.Count && planes[i].Transform.Position is var at && at.Y < SurfaceHeight(at.X, at.Z))
            {
                planes[i].Kill();
            }
        }
    }

    protected override void OnFrame()
    {
        var dt = GameObject.World.Time.DeltaTime;
        for (var i = 0; i < planes.Count; i++)
        {
            TurnBack(planes[i]);
        }

        puffs.Step(dt);
    }

    // The soft edge: past the radius a plane is swung towards the centre, harder the farther out it is; above the
    // ceiling its nose is eased down. It steers through the plane's own controls, on top of whatever else steers it.
    private void TurnBack(PlaneFlight plane)
    {
        if (plane.IsDead)
        {
            return;
        }

        var position = plane.Transform.Position;
        var depth = EdgeDepth(position);
        if (depth > 0)
        {
            var home = Centre - position;
            var yawError = (MathF.Atan2(home.X, home.Z) * MathUtil.Rad2Deg) - plane.Yaw;
            yawError -= 360f * MathF.Round(yawError / 360f);
            var strength = Math.Clamp(0.35f + (depth / MathF.Max(EdgeDepthFull, 1f)), 0f, 1f);
            plane.TurnControl(Math.Clamp(yawError / 15f, -1f, 1f) * EdgeTurn * strength);
        }

        if (position.Y > Ceiling)
        {
            plane.AxisControl(new Vector2(0, Math.Clamp((position.Y - Ceiling) / 60f, 0.3f, 1.5f)));
        }
    }

    private void StepProjectiles(float dt)
    {
        for (var i = flying.Count - 1; i >= 0; i--)
        {
            var p = flying[i];
            if (!p.IsAlive)
            {
                SwapList.RemoveAt(flying, i);
                continue;
            }

            p.Age += dt;
            if (p.Homing > 0 && p.HomingTarget is { } target && target.IsAlive && !target.IsDead)
            {
                var speed = p.Velocity.Length();
                var wanted = Vector3.Normalize(target.Transform.Position - p.Transform.Position);
                var current = p.Velocity / MathF.Max(speed, 1e-3f);
                var angle = MathUtil.Angle(current, wanted);
                if (angle > 1e-3f)
                {
                    var turn = MathF.Min(1f, p.Homing * dt / angle);
                    p.Velocity = Vector3.Normalize(Vector3.Lerp(current, wanted, turn)) * speed;
                    p.Transform.Rotation = MathUtil.LookRotation(p.Velocity, Vector3.UnitY);
                }
            }

            var from = p.Transform.Position;
            var to = from + (p.Velocity * dt);
            p.Transform.Position = to;
            if (p.SmokeInterval > 0 && p.Age >= p.NextSmoke)
            {
                p.NextSmoke = p.Age + p.SmokeInterval;
                EmitPuff(from, Vector3.Zero, 0.8f, 3.2f, 1.1f, EffectModels.SmokeLight);
            }

            var query = new HitQuery(this, p, from, to);
            var reach = new Vector3(8f);
            grid.Query(Vector3.Min(from, to) - reach, Vector3.Max(from, to) + reach, ref query, hitVisitor);
            if (query.Victim is { } victim)
            {
                Spark(to, victim.Velocity);
                Retire(p, i);
                PlaneHit?.Invoke(victim, p);
                victim.ApplyHit(p);
            }
            else if (p.Age >= p.LifeTime || to.Y < SurfaceHeight(to.X, to.Z))
            {
                Retire(p, i);
            }
        }
    }

    private static bool VisitHit(PlaneFlight plane, ref HitQuery q)
    {
        // A shielded plane (just spawned) is not there for rounds: they fly on, and nobody sees a hit.
        if (plane.IsDead || plane.Shielded || plane.GameObject == q.Projectile.Owner || !q.Field.IsEnemy(q.Projectile.OwnerTag, plane.GameObject.Tag))
        {
            return true;
        }

        var centre = plane.Transform.Position;
        var segment = q.To - q.From;
        var lengthSquared = segment.LengthSquared();
        var t = lengthSquared > 0 ? Math.Clamp(Vector3.Dot(centre - q.From, segment) / lengthSquared, 0f, 1f) : 0f;
        var closest = q.From + (segment * t);
        if (Vector3.DistanceSquared(closest, centre) <= plane.HitRadius * plane.HitRadius)
        {
            q.Victim = plane;
            return false;
        }

        return true;
    }

    private void Retire(Projectile p, int index)
    {
        SwapList.RemoveAt(flying, index);
        p.InFlight = false;
        p.HomingTarget = null;
        if (p.Renderer is not null)
        {
            p.Renderer.Enabled = false;
        }

        projectiles.Return(p);
    }

    private struct HitQuery(Battlefield field, Projectile projectile, Vector3 from, Vector3 to)
    {
        public readonly Battlefield Field = field;
        public readonly Projectile Projectile = projectile;
        public readonly Vector3 From = from;
        public readonly Vector3 To = to;
        public PlaneFlight? Victim;
    }
}
