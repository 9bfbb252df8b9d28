/*
 * Checks what follows when a plane goes down: who gets the credit, when and how the plane returns,
 * what its wreck does and how much damage a projectile deals. Most tests set LastAttacker or apply
 * a hit, call Kill and step once so that the round can deal with the death. Scores are then read
 * from the roster and the panel. A second wait just past DeleySpawnTime shows whether the plane
 * came back.
 */
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Kit;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Game;

public sealed class KillRulesTests
{
    [Fact]
    public void An_AI_plane_shot_by_the_player_credits_index_0_and_comes_back_after_the_delay_with_its_role_and_side()
    {
        using var round = new FlightRound(new() { ["DeleySpawnTime"] = "3", ["OthersHP"] = "140" });
        round.StartRound();
        round.Step();
        var victim = round.Plane(6)!;
        var flight = victim.GetComponent<PlaneFlight>()!;
        // The attacker has to be set before Kill, as the credit is given from it. Plane 0 is on
        // the blue side, so countFriend rises with the player's score.
        flight.LastAttacker = round.Plane(0);
        flight.Kill();
        round.Step();

        Assert.Equal(1, round.Roster.GetScore(0));
        Assert.Equal(1, UIGamePanel.Instance!.countFriend);
        // A plane that is down cannot be looked up by its index until it respawns.
        Assert.Null(round.Plane(6));
        round.StepSeconds(3.05f);
        var back = round.Plane(6)!;
        Assert.Equal("Enemy", back.Tag);
        Assert.Equal(140, back.GetComponent<PlaneFlight>()!.HP);
    }

    [Fact]
    public void The_player_shot_by_7_credits_red_and_gets_a_new_plane_0_after_the_countdown()
    {
        using var round = new FlightRound(new() { ["DeleySpawnTime"] = "3", ["PlayerHP"] = "150" });
        round.StartRound();
        round.Step();
        var player = round.Plane(0)!.GetComponent<PlaneFlight>()!;
        player.LastAttacker = round.Plane(7);
        player.Kill();
        round.Step();

        Assert.Equal(1, round.Roster.GetScore(7));
        Assert.Equal(1, UIGamePanel.Instance!.countEnemy);
        var circle = UIGamePanel.Instance.respawningScript!;
        Assert.True(circle.timerCircleImage!.Enabled);
        // Health and position are spoiled while the plane is down, so the values checked later can
        // only come from the respawn.
        player.HP = 3;
        player.Transform.Position = new System.Numerics.Vector3(500, 80, 500);
        round.StepSeconds(3.05f);

        // The plane that went down flies again: whole, at the spawn point, the kit's player again.
        var reborn = round.Plane(0)!;
        Assert.Same(player.GameObject, reborn);
        Assert.True(reborn.ActiveInHierarchy);
        Assert.False(player.IsDead);
        Assert.Equal(150, player.HP);
        Assert.Null(player.LastAttacker);
        // The plane has already flown for a moment since it came back, so it is near the spawn
        // point and not exactly on it.
        Assert.True(System.Numerics.Vector3.Distance(FlightView.SpawnPosition, reborn.Transform.Position) < 5f);
        Assert.Contains(player, Battlefield.Existing(round.World)!.Planes);
        Assert.Same(player, KitPlayer.Flight);
        Assert.False(circle.timerCircleImage.Enabled);
    }

    [Fact]
    public void A_round_fired_before_its_plane_went_down_and_flew_again_credits_nobody()
    {
        using var round = new FlightRound(new() { ["DeleySpawnTime"] = "1" });
        round.StartRound();
        round.Step();
        var shooter = round.Plane(7)!;
        var victim = round.Plane(2)!.GetComponent<PlaneFlight>()!;

        // 7 hits 2, then goes down and comes back (the same object, in a new life) before 2 falls.
        var field = Battlefield.Existing(round.World)!;
        var gun = shooter.GetComponent<WeaponController>()!.Weapons[0];
        var shot = field.Launch(gun, victim.Transform.Position, System.Numerics.Quaternion.Identity, System.Numerics.Vector3.Zero, shooter, null);
        // Enough health to survive the hit, so the shooter can go through a new life before the
        // victim falls.
        victim.HP = 1000;
        victim.ApplyHit(shot);
        shooter.GetComponent<PlaneFlight>()!.Kill();
        // Just over the 1 s delay. Plane 7 returns as the same object, so comparing objects alone
        // could not tell that the hit belongs to its earlier life.
        round.StepSeconds(1.1f);
        Assert.Same(shooter, round.Plane(7));
        victim.Kill();
        round.Step();
        Assert.Equal(0, round.Roster.GetScore(7));

        // Its rounds from the new life are its own again.
        Assert.Null(round.Plane(2));
        round.StepSeconds(1.1f);
        var next = round.Plane(2)!.GetComponent<PlaneFlight>()!;
        // With 1 health left the hit itself brings the plane down, and no call to Kill is needed.
        next.HP = 1;
        next.ApplyHit(field.Launch(gun, next.Transform.Position, System.Numerics.Quaternion.Identity, System.Numerics.Vector3.Zero, shooter, null));
        round.Step();
        Assert.Equal(1, round.Roster.GetScore(7));
    }

    [Fact]
    public void Wrecks_of_planes_that_went_down_are_used_again_and_fall_smoking_where_the_next_plane_goes_down()
    {
        using var round = new FlightRound(new() { ["DeleySpawnTime"] = "1" });
        round.StartRound();
        round.Step();
        // Moves the plane to a place that depends on its index before killing it: plane 6 goes to
        // x = 1600, where its wreck is looked for later. The step lets the wreck appear before it
        // is searched for.
        GameObject KillAndFindWreck(int index)
        {
            var plane = round.Plane(index)!;
            plane.Transform.Position = new System.Numerics.Vector3(1000 + (index * 100), 300, 0);
            plane.GetComponent<PlaneFlight>()!.Kill();
            round.Step();
            return round.World.FindComponent<DeadTime>()!.GameObject;
        }

        var first = KillAndFindWreck(6);
        // A copy of the value, so it still holds the first spin after the wreck is reused with
        // another.
        var firstSpin = first.GetComponent<RigidBody>()!.AngularVelocity;
        Assert.True(firstSpin.Length() > 0);
        // Long enough for the plane to return and for the wreck to finish. The wreck is only
        // switched off, which is what allows it to be used again.
        round.StepSeconds(3.2f);
        Assert.False(first.ActiveInHierarchy);

        // Plane 6 is back with the same role; the next of that role to fall wears the same wreck, started afresh.
        var second = KillAndFindWreck(6);
        Assert.Same(first, second);
        Assert.True(second.ActiveInHierarchy);
        Assert.True(System.Numerics.Vector3.Distance(new System.Numerics.Vector3(1600, 300, 0), second.Transform.Position) < 3f);
        // Exactly -28, so no speed left from the first fall may be added to it.
        Assert.Equal(-28f, second.GetComponent<RigidBody>()!.Velocity.Y);
        Assert.True(second.GetComponent<RigidBody>()!.AngularVelocity.Length() > 0);
        Assert.NotEqual(firstSpin, second.GetComponent<RigidBody>()!.AngularVelocity);
        Assert.True(second.GetComponent<MeshRenderer>()!.Enabled);
        // Together the two waits are 3.2 s. The wreck must last past 2.5 s and be gone by the end,
        // so its life time has started again from zero.
        round.StepSeconds(2.5f);
        Assert.True(second.ActiveInHierarchy);
        round.StepSeconds(0.7f);
        Assert.False(second.ActiveInHierarchy);
    }

    [Fact]
    public void A_kill_whose_attacker_is_gone_credits_nobody_but_the_plane_still_returns()
    {
        using var round = new FlightRound(new() { ["DeleySpawnTime"] = "1" });
        round.StartRound();
        round.Step();
        var attacker = round.Plane(2)!;
        var victim = round.Plane(8)!.GetComponent<PlaneFlight>()!;
        victim.LastAttacker = attacker;
        // Destroyed for good, not killed, so the victim's LastAttacker points at an object that is
        // no longer alive when the credit is due.
        attacker.Destroy();
        round.Step();
        victim.Kill();
        round.StepSeconds(1.1f);

        Assert.Equal(0, round.Roster.GetScore(2));
        Assert.Equal(0, UIGamePanel.Instance!.countFriend + UIGamePanel.Instance.countEnemy);
        Assert.NotNull(round.Plane(8));
    }

    [Fact]
    public void After_the_round_a_death_credits_nothing_and_nobody_comes_back_even_if_due_after_the_end()
    {
        using var round = new FlightRound(new() { ["DeleySpawnTime"] = "1" });
        round.StartRound();
        round.Step();
        void ShotBy5(int index)
        {
            var flight = round.Plane(index)!.GetComponent<PlaneFlight>()!;
            flight.LastAttacker = round.Plane(5);
            flight.Kill();
        }

        // The player dies while the round is on: credited, but the respawn falls due after the end and is dropped.
        ShotBy5(0);
        // Ends the round between the two deaths: plane 0 falls before it and is credited, plane 4
        // falls after it and is not.
        UIGamePanel.Instance!.GameOver();
        ShotBy5(4);

        round.StepSeconds(1.2f);
        // One point from the first death alone. The wait is longer than the respawn delay, so both
        // planes would be back if respawning still ran.
        Assert.Equal(1, round.Roster.GetScore(5));
        Assert.Null(round.Plane(0));
        Assert.Null(round.Plane(4));
    }

    /// <summary>
    /// Each row is a projectile kind and its expected damage; kinds 0 and 5 deal the same.
    /// </summary>
    [Theory]
    [InlineData(0, 8)]
    [InlineData(1, 30)]
    [InlineData(2, 45)]
    [InlineData(5, 8)]
    public void A_projectile_deals_the_damage_of_its_kind(int kind, int damage)
    {
        using var round = new FlightRound();
        Projectile? projectile = null;
        round.World.Build(() =>
        {
            var o = new GameObject("Shot");
            projectile = o.AddComponent<Projectile>();
            projectile.Kind = kind;
            o.AddComponent<Damage>();
        });
        Assert.Equal(damage, projectile!.DamageAmount);
    }

    [Fact]
    public void A_wreck_tumbles_once_and_is_removed_after_its_life_time()
    {
        using var round = new FlightRound();
        GameObject? wreck = null;
        // Built by hand with a life time of its own, so the test depends on neither a plane's
        // death nor the usual wreck.
        round.World.Build(() =>
        {
            wreck = new GameObject("Wreck");
            wreck.AddComponent<RigidBody>();
            wreck.AddComponent<DeadEffect>();
            wreck.AddComponent<DeadTime>().LifeTime = 0.5f;
        });
        round.Step();
        var spin = wreck!.GetComponent<RigidBody>()!.AngularVelocity;
        Assert.True(spin.Length() > 0);
        round.StepSeconds(0.4f);
        Assert.True(wreck.IsAlive);
        // Brings the total just over 0.6 s, past the life time of 0.5 s. This wreck is destroyed,
        // not merely switched off, so IsAlive turns false.
        round.StepSeconds(0.2f);
        Assert.False(wreck.IsAlive);
    }
}
