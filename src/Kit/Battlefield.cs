using System.Numerics;
using Dogfight.Engine;

namespace Dogfight.Kit;

/// <summary>
/// The fight's shared state in one scene: every live plane, the projectiles in flight and the puffs of fire and
/// smoke. Each physics step it moves the projectiles, finds their hits through a broad-phase grid, and brings down
/// planes that fly into the sea or the land. Past the arena's soft edge (and above its ceiling) it turns every plane
/// back, the player's too. Projectile and puff objects are reused, so a steady fight allocates nothing.
/// </summary>
public sealed partial class Battlefield : Component
{
    private static readonly PerGame<Battlefield?> Cached = new();

    private readonly List<PlaneFlight> planes = [];
    private readonly List<Projectile> flying = [];
    private readonly Dictionary<Prefab, Stack<Projectile>> spent = [];
    private readonly List<Puff> puffs = [];
    private readonly Stack<Puff> idlePuffs = new();
    private readonly SpatialGrid grid = new(40f);
    private readonly SpatialGrid.Visitor<HitQuery> hitVisitor = VisitHit;

    /// <summary>Puffs made when the battlefield is, and no more: explosions and trails do not make objects mid-fight.</summary>
    public const int StockedPuffs = 480;

    private readonly Dictionary<Prefab, Stock> stocks = [];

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
        puffs.Capacity = StockedPuffs;
        flying.Capacity = 256;
        for (var i = 0; i < StockedPuffs; i++)
        {
            idlePuffs.Push(NewPuff());
        }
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
        Projectile? p = null;
        if (spent.TryGetValue(weapon.Projectile, out var pool))
        {
            while (pool.Count > 0 && p is null)
            {
                var candidate = pool.Pop();
                if (candidate.IsAlive)
                {
                    p = candidate;
                }
            }
        }

        if (p is null)
        {
            p = Make(weapon.Projectile, position, rotation);
            StockOf(weapon.Projectile).Made++;
        }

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
    public void AddStock(WeaponLauncher weapon)
    {
        var stock = StockOf(weapon.Projectile);
        stock.Wanted += InFlightAtOnce(weapon);
        var pool = PoolOf(weapon.Projectile);
        for (; stock.Made < stock.Wanted; stock.Made++)
        {
            var spare = Make(weapon.Projectile, Vector3.Zero, Quaternion.Identity);
            if (spare.Renderer is not null)
            {
                spare.Renderer.Enabled = false;
            }

            pool.Push(spare);
        }
    }

    /// <summary>A weapon that is gone no longer counts towards its template's stock (what was made stays for the next).</summary>
    public void RemoveStock(WeaponLauncher weapon)
    {
        if (stocks.TryGetValue(weapon.Projectile, out var stock))
        {
            stock.Wanted = Math.Max(0, stock.Wanted - InFlightAtOnce(weapon));
        }
    }

    /// <summary>A burst of fire and smoke where a plane blows up.</summary>
    public void Explode(Vector3 position, Vector3 velocity)
    {
        var random = GameObject.World.Random;
        for (var i = 0; i < 14; i++)
        {
            var dir = RandomDirection(random);
            var colour = i < 5 ? EffectModels.FireYellow : i < 10 ? EffectModels.FireOrange : EffectModels.SmokeDark;
            var speed = 6f + (float)(random.NextDouble() * 14);
            EmitPuff(position + (dir * 2f), (velocity * 0.3f) + (dir * speed), 2.5f, 7f + (float)(random.NextDouble() * 5), 0.8f + (i * 0.08f), colour);
        }
    }

    /// <summary>A small flash where a projectile strikes.</summary>
    public void Spark(Vector3 position, Vector3 velocity) =>
        EmitPuff(position, velocity * 0.5f, 1.2f, 3f, 0.25f, EffectModels.FireYellow);

    /// <summary>Shows a puff growing from <paramref name="size0"/> to <paramref name="size1"/> over its life, then hides it.</summary>
    public void EmitPuff(Vector3 position, Vector3 velocity, float size0, float size1, float life, Color color)
    {
        // The stock is all there is: at the busiest moments the puff nearest its end makes way, so a long fight
        // neither builds puffs nor grows the scene.
        if (!idlePuffs.TryPop(out var puff))
        {
            puff = OldestPuff();
            if (puff is null)
            {
                return;
            }
        }
        else
        {
            puffs.Add(puff);
        }

        puff.Renderer.Mesh = EffectModels.Puff(color);
        puff.Renderer.Enabled = true;
        puff.Transform.Position = position;
        puff.Transform.Rotation = MathUtil.FromEuler(position.X * 37f, position.Y * 53f, position.Z * 17f);
        puff.Transform.LocalScale = new Vector3(size0);
        puff.Velocity = velocity;
        puff.Age = 0;
        puff.Life = life;
        puff.Size0 = size0;
        puff.Size1 = size1;
    }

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

        for (var i = puffs.Count - 1; i >= 0; i--)
        {
            var puff = puffs[i];
            puff.Age += dt;
            if (puff.Age >= puff.Life || !puff.Renderer.IsAlive)
            {
                puff.Renderer.Enabled = false;
                RemoveAt(puffs, i);
                idlePuffs.Push(puff);
                continue;
            }

            var t = puff.Age / puff.Life;
            puff.Velocity *= MathF.Max(0f, 1f - (2f * dt));
            puff.Transform.Position += puff.Velocity * dt;
            puff.Transform.LocalScale = new Vector3(MathUtil.Lerp(puff.Size0, puff.Size1, t) * (t > 0.8f ? (1f - t) * 5f : 1f));
        }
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
                RemoveAt(flying, i);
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
        RemoveAt(flying, index);
        p.InFlight = false;
        p.HomingTarget = null;
        if (p.Renderer is not null)
        {
            p.Renderer.Enabled = false;
        }

        if (p.Source is null)
        {
            return;
        }

        PoolOf(p.Source).Push(p);
    }

    private static int InFlightAtOnce(WeaponLauncher weapon) =>
        ((int)MathF.Ceiling(weapon.Range / MathF.Max(weapon.Interval, 0.01f)) + 1) * Math.Max(1, weapon.Muzzles.Length);

    private Stock StockOf(Prefab template)
    {
        if (!stocks.TryGetValue(template, out var stock))
        {
            stock = new Stock();
            stocks[template] = stock;
        }

        return stock;
    }

    private Stack<Projectile> PoolOf(Prefab template)
    {
        if (!spent.TryGetValue(template, out var pool))
        {
            pool = new Stack<Projectile>(64);
            spent[template] = pool;
        }

        return pool;
    }

    private static Projectile Make(Prefab template, Vector3 position, Quaternion rotation)
    {
        var made = template.Instantiate(position, rotation);
        var p = made.GetComponent<Projectile>() ?? made.AddComponent<Projectile>();
        p.Source = template;
        p.Renderer = made.GetComponent<MeshRenderer>();
        return p;
    }

    private Puff? OldestPuff()
    {
        Puff? oldest = null;
        var most = float.MinValue;
        foreach (var puff in puffs)
        {
            var spent = puff.Age / MathF.Max(puff.Life, 1e-3f);
            if (puff.Renderer.IsAlive && spent > most)
            {
                most = spent;
                oldest = puff;
            }
        }

        return oldest;
    }

    private static Puff NewPuff()
    {
        var o = new GameObject("Puff");
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Enabled = false;
        return new Puff(o.Transform, renderer);
    }

    private static void RemoveAt<T>(List<T> list, int index)
    {
        var last = list.Count - 1;
        list[index] = list[last];
        list.RemoveAt(last);
    }

    private static Vector3 RandomDirection(Random random)
    {
        var v = new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.3f, (float)random.NextDouble() - 0.5f);
        return v.LengthSquared() < 1e-6f ? Vector3.UnitY : Vector3.Normalize(v);
    }

    private struct HitQuery(Battlefield field, Projectile projectile, Vector3 from, Vector3 to)
    {
        public readonly Battlefield Field = field;
        public readonly Projectile Projectile = projectile;
        public readonly Vector3 From = from;
        public readonly Vector3 To = to;
        public PlaneFlight? Victim;
    }

    /// <summary>Projectiles of one template: how many were made, and how many the weapons counted can have in flight.</summary>
    private sealed class Stock
    {
        public int Made { get; set; }

        public int Wanted { get; set; }
    }

    private sealed class Puff(Transform transform, MeshRenderer renderer)
    {
        public Transform Transform { get; } = transform;

        public MeshRenderer Renderer { get; } = renderer;

        public Vector3 Velocity { get; set; }

        public float Age { get; set; }

        public float Life { get; set; }

        public float Size0 { get; set; }

        public float Size1 { get; set; }
    }
}
