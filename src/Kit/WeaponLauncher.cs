using System.Numerics;
using Dogfight.Engine;

namespace Dogfight.Kit;

/// <summary>One weapon of a plane: what it fires, from where and how often.</summary>
public sealed class WeaponLauncher(string name, Prefab projectile)
{
    public string Name { get; } = name;

    /// <summary>The projectile template; its kind and looks are the template's.</summary>
    public Prefab Projectile { get; } = projectile;

    /// <summary>Seconds between two launches (its rate of fire).</summary>
    public float Interval { get; set; } = 0.12f;

    /// <summary>Projectile speed on top of the plane's own speed.</summary>
    public float MuzzleSpeed { get; set; } = 600f;

    /// <summary>Seconds a projectile flies before it is spent.</summary>
    public float Range { get; set; } = 1.4f;

    /// <summary>Degrees per second a projectile turns towards the launch target; 0 flies straight.</summary>
    public float Homing { get; set; }

    /// <summary>Random spread of each shot in degrees.</summary>
    public float Spread { get; set; } = 0.6f;

    /// <summary>Launch points in the plane's space; one projectile leaves each at every launch.</summary>
    public Vector3[] Muzzles { get; set; } = [new(0, 0, 6)];

    /// <summary>Game time of the last launch.</summary>
    public double LastLaunch { get; set; } = double.NegativeInfinity;

    public bool Ready(double now) => now - LastLaunch >= Interval;
}
