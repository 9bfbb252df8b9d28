using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dogfight.Engine;
using Dogfight.Kit;

namespace Dogfight.Bench;

/// <summary>
/// One simulated frame of a dogfight with 10, 100 or 1,000 computer-flown planes (two sides, guns and rockets,
/// broad-phase hits), after the fight has settled. Planes are made too tough to fall so every measured frame is a
/// steady one; the allocation column is the managed memory one such frame allocates.
/// </summary>
[MemoryDiagnoser]
public class RoundBench
{
    private World? world;

    [Params(10, 100, 1000)]
    public int Planes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = World.Reset();
        world.Random = new Random(7);
        var armoury = new Armoury(o => o.GetComponent<Projectile>()!.DamageAmount = 1);
        var field = new GameObject("Battlefield").AddComponent<Battlefield>();
        var spread = 300f + (MathF.Sqrt(Planes) * 60f);
        field.Centre = new Vector3(0, 200, 0);
        field.Radius = spread;
        var random = new Random(3);
        for (var i = 0; i < Planes; i++)
        {
            var at = new Vector3(
                (float)((random.NextDouble() - 0.5) * spread),
                120 + (float)(random.NextDouble() * 200),
                (float)((random.NextDouble() - 0.5) * spread));
            var role = i % 5;
            var side = i % 2 == 0 ? "Friend" : "Enemy";
            var prefab = new Prefab("Plane", () => PlaneTemplates.Build(role, Color.Blue, false, armoury));
            var plane = prefab.Instantiate(at, MathUtil.FromEuler(0, (float)(random.NextDouble() * 360), 0));
            plane.Tag = side;
            plane.Name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var flight = plane.GetComponent<PlaneFlight>()!;
            flight.HP = int.MaxValue;
            flight.Speed = 40;
            flight.SpeedMax = 40;
            flight.RotationSpeed = 1.2f;
        }

        // A hundred seconds of fighting first, so the pools of rounds and puffs have grown to what the fight needs.
        for (var i = 0; i < 6000; i++)
        {
            world.Step(1f / 60);
        }
    }

    [Benchmark]
    public void Frame() => world!.Step(1f / 60);
}
