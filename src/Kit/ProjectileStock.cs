using System.Numerics;
using Dogfight.Engine;

namespace Dogfight.Kit;

/// <summary>
/// The battlefield's projectiles not in flight, per template: made, hidden, as weapons start (as many as each can
/// have in flight at once), taken when fired and given back when they land, so a steady fight makes none.
/// </summary>
internal sealed class ProjectileStock
{
    private readonly Dictionary<Prefab, Stack<Projectile>> spent = [];
    private readonly Dictionary<Prefab, Stock> stocks = [];

    /// <summary>Makes what the weapon can have in flight at once, beyond what the weapons already counted have.</summary>
    public void Add(WeaponLauncher weapon)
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

    /// <summary>A weapon that is gone no longer counts (what was made stays for the next).</summary>
    public void Remove(WeaponLauncher weapon)
    {
        if (stocks.TryGetValue(weapon.Projectile, out var stock))
        {
            stock.Wanted = Math.Max(0, stock.Wanted - InFlightAtOnce(weapon));
        }
    }

    /// <summary>A spent projectile of the template, or a new one when none is left.</summary>
    public Projectile Take(Prefab template, Vector3 position, Quaternion rotation)
    {
        if (spent.TryGetValue(template, out var pool))
        {
            while (pool.Count > 0)
            {
                var candidate = pool.Pop();
                if (candidate.IsAlive)
                {
                    return candidate;
                }
            }
        }

        StockOf(template).Made++;
        return Make(template, position, rotation);
    }

    public void Return(Projectile p)
    {
        if (p.Source is not null)
        {
            PoolOf(p.Source).Push(p);
        }
    }

    private static int InFlightAtOnce(WeaponLauncher weapon) =>
        ((int)MathF.Ceiling(weapon.Range / MathF.Max(weapon.Interval, 0.01f)) + 1) * Math.Max(1, weapon.Muzzles.Length);

    private static Projectile Make(Prefab template, Vector3 position, Quaternion rotation)
    {
        var made = template.Instantiate(position, rotation);
        var p = made.GetComponent<Projectile>() ?? made.AddComponent<Projectile>();
        p.Source = template;
        p.Renderer = made.GetComponent<MeshRenderer>();
        return p;
    }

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

    /// <summary>Projectiles of one template: how many were made, and how many the weapons counted can have in flight.</summary>
    private sealed class Stock
    {
        public int Made { get; set; }

        public int Wanted { get; set; }
    }
}
