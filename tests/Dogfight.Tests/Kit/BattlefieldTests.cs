/*
 * Tests air combat on the battlefield: hits, deaths, the search for planes along a round's path,
 * and the stocks of puffs and projectiles made in advance. The Plane helper builds a motionless
 * armed plane at a given spot; tests fire its gun or apply a hit directly, then step the world and
 * inspect health, attackers and object counts. World.Step takes seconds here, so its calls pass
 * 0.02 and not a number of frames. Object counts are taken after a first step and compared at the
 * end, to show that fighting creates nothing new.
 */
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Kit;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Kit;

public sealed class BattlefieldTests
{
    [Fact]
    public void Beyond_its_stock_of_puffs_the_one_nearest_its_end_makes_way_and_the_scene_does_not_grow()
    {
        var world = World.Reset();
        var field = Battlefield.Instance(world);
        world.Step(0.02f);
        var objects = world.Objects.Count;

        field.EmitPuff(new Vector3(1, 2, 3), Vector3.Zero, 1, 2, 0.5f, EffectModels.SmokeDark);
        // Leaves the first puff 0.2 s of its 0.5 s, while those emitted below have 10 s each, so
        // it is plainly the nearest its end.
        world.Step(0.3f);
        // Starting at 1 counts the puff above, so the stock is exceeded by exactly 50. The last
        // one lies at X = StockedPuffs + 49, the spot looked for at the end.
        for (var i = 1; i < Battlefield.StockedPuffs + 50; i++)
        {
            field.EmitPuff(new Vector3(i, 100, 0), Vector3.Zero, 1, 2, 10f, EffectModels.SmokeLight);
        }

        Assert.Equal(objects, world.Objects.Count);
        var shown = world.FindComponents<MeshRenderer>().Where(r => r.Enabled && r.GameObject.Name == "Puff").ToList();
        Assert.Equal(Battlefield.StockedPuffs, shown.Count);

        // The short-lived first puff, more than half gone, was the first to make way.
        Assert.DoesNotContain(shown, r => r.Transform.Position == new Vector3(1, 2, 3));
        Assert.Contains(shown, r => r.Transform.Position == new Vector3(Battlefield.StockedPuffs + 49, 100, 0));
    }

    [Fact]
    public void Rounds_hit_only_enemies_record_the_attacker_and_bring_a_plane_down_once_at_zero_health()
    {
        using var game = new HeadlessGame();
        var world = game.World;
        // At 25 damage a plane with 100 health falls to four hits. The six bursts below leave
        // rounds to spare, which must not cause a second death.
        var armoury = new Armoury(o => o.GetComponent<Projectile>()!.DamageAmount = 25);
        var shooter = Plane(world, "1", "Friend", new Vector3(0, 100, 0), armoury);
        // Stands on the line of fire between shooter and enemy, so rounds must pass through it
        // without harm or a recorded attacker.
        var friend = Plane(world, "2", "Player", new Vector3(0, 100, 60), armoury);
        var enemy = Plane(world, "7", "Enemy", new Vector3(0, 100, 120), armoury);
        var deaths = new List<string>();
        enemy.GameObject.AddComponent(new DeathRecorder(deaths));
        world.Step(0.02f);

        var gun = shooter.GetComponent<WeaponController>()!;
        for (var burst = 0; burst < 6; burst++)
        {
            gun.LaunchWeapon(0);
            for (var i = 0; i < 10; i++)
            {
                world.Step(0.02f);
            }
        }

        Assert.Equal(100, friend.HP);
        Assert.Null(friend.LastAttacker);
        Assert.Same(shooter.GameObject, enemy.LastAttacker);
        Assert.Equal(["7"], deaths);
        // Death also removes the plane from the battlefield's list, so later searches no longer
        // meet it.
        Assert.False(enemy.GameObject.IsAlive);
        Assert.DoesNotContain(enemy, Battlefield.Existing(world)!.Planes);
    }

    [Fact]
    public void A_hit_on_negative_health_records_the_attacker_but_takes_nothing()
    {
        using var game = new HeadlessGame();
        var world = game.World;
        var armoury = new Armoury();
        var victim = Plane(world, "5", "Enemy", Vector3.Zero, armoury);
        // Below zero without having gone through a death: the hit must still name its attacker,
        // but leave health at -3 and not kill the plane.
        victim.HP = -3;
        Projectile? shot = null;
        world.Build(() => shot = new GameObject("Shot").AddComponent<Projectile>());
        shot!.DamageAmount = 10;
        shot.Owner = new GameObject("0");
        victim.ApplyHit(shot);
        Assert.Equal(-3, victim.HP);
        Assert.Same(shot.Owner, victim.LastAttacker);
        Assert.False(victim.IsDead);
    }

    [Fact]
    public void The_broad_phase_finds_the_one_plane_on_a_round_s_path_among_hundreds()
    {
        using var game = new HeadlessGame();
        var world = game.World;
        var armoury = new Armoury(o => o.GetComponent<Projectile>()!.DamageAmount = 1);
        var planes = new List<PlaneFlight>();
        for (var i = 0; i < 400; i++)
        {
            // Forms a wall of 20 by 20 planes, 30 apart, all at Z 400. The shooter's X 90 and Y
            // 160 match column 3 and row 2, which is plane 43 alone.
            var at = new Vector3((i % 20) * 30f, 100 + ((i / 20) * 30f), 400);
            planes.Add(Plane(world, (10 + i).ToString(System.Globalization.CultureInfo.InvariantCulture), "Enemy", at, armoury));
        }

        var shooter = Plane(world, "1", "Friend", new Vector3(90, 160, 0), armoury);
        world.Step(0.02f);
        // With no spread and a single muzzle straight ahead, the round flies along Z and keeps the
        // shooter's X and Y, so only one plane can lie on its path.
        shooter.GetComponent<WeaponController>()!.Weapons[0].Spread = 0;
        shooter.GetComponent<WeaponController>()!.Weapons[0].Muzzles = [new Vector3(0, 0, 6)];
        shooter.GetComponent<WeaponController>()!.LaunchWeapon(0);
        for (var i = 0; i < 60; i++)
        {
            world.Step(0.02f);
        }

        var hit = planes.Where(p => p.LastAttacker is not null).ToArray();
        Assert.Single(hit);
        // Z is overwritten with 400 before comparing, so only X and Y decide whether the right
        // plane was hit.
        Assert.Equal(new Vector3(90, 160, 400), hit[0].Transform.Position with { Z = 400 });
    }

    [Fact]
    public void Projectiles_and_puffs_are_made_before_the_fight_and_a_re_created_plane_makes_none()
    {
        using var game = new HeadlessGame();
        var world = game.World;
        var armoury = new Armoury();
        var first = Plane(world, "1", "Friend", new Vector3(0, 100, 0), armoury);
        Plane(world, "7", "Enemy", new Vector3(0, 100, 2000), armoury);
        world.Step(0.02f);
        var objects = world.Objects.Count;
        var bullets = world.Objects.Count(o => o.Name == "Bullet");

        // Two planes, one gun each: every round either can have in flight at once is already made.
        var gun = first.GetComponent<WeaponController>()!.Weapons[0];
        // A gun needs one round for each interval within its range, rounded up, plus one. A range
        // of 2 and an interval of 0.1 would give 21, so 42 for two planes.
        Assert.Equal(2 * ((int)MathF.Ceiling(gun.Range / gun.Interval) + 1), bullets);

        var field = Battlefield.Existing(world)!;
        // Four seconds of fire at 0.02 s a step, with an explosion at every 25th step, eight in
        // all, to draw on both the rounds and the puffs.
        for (var i = 0; i < 200; i++)
        {
            first.GetComponent<WeaponController>()!.LaunchWeapon(0);
            if (i % 25 == 0)
            {
                field.Explode(new Vector3(0, 100, 500), Vector3.Zero);
            }

            world.Step(0.02f);
        }

        first.Kill();
        // Lets the killed plane leave the world before its successor is built under the same name;
        // the object count can only balance once it is gone.
        world.Step(0.02f);
        var again = Plane(world, "1", "Friend", new Vector3(0, 100, 0), armoury);
        world.Step(0.02f);
        for (var i = 0; i < 100; i++)
        {
            again.GetComponent<WeaponController>()!.LaunchWeapon(0);
            world.Step(0.02f);
        }

        // The dead plane went and its successor came; nothing else was made.
        Assert.Equal(objects, world.Objects.Count);
    }

    private static PlaneFlight Plane(World world, string name, string tag, Vector3 at, Armoury armoury)
    {
        PlaneFlight? flight = null;
        // The whole plane is put together inside one Build call, position included. Build runs the
        // delegate before it returns, so flight is set by the return below.
        world.Build(() =>
        {
            var o = new GameObject(name) { Tag = tag };
            flight = o.AddComponent<PlaneFlight>();
            flight.Speed = 0;
            flight.HP = 100;
            var weapons = o.AddComponent<WeaponController>();
            weapons.Add(new WeaponLauncher("Gun", armoury.Gun) { Spread = 0, Muzzles = [new Vector3(0, 0, 6)] });
            o.Transform.Position = at;
        });
        return flight!;
    }

    /// <summary>
    /// Notes each death under the name of the object it sits on. A plane that died twice would
    /// appear twice in the list, which the single "7" rules out.
    /// </summary>
    private sealed class DeathRecorder(List<string> deaths) : Component, IDeathHandler
    {
        public void OnDead() => deaths.Add(Name);
    }
}
