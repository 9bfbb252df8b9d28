using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Kit;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Game;

[Collection("Engine")]
public sealed class KillRulesTests
{
    [Fact]
    public void An_AI_plane_shot_by_the_player_credits_index_0_and_comes_back_after_the_delay_with_its_role_and_side()
    {
        using var round = new FlightRound(new() { ["DeleySpawnTime"] = "3" });
        round.StartRound();
        round.Step();
        var victim = round.Plane(6)!;
        var flight = victim.GetComponent<PlaneFlight>()!;
        flight.LastAttacker = round.Plane(0);
        flight.Kill();
        round.Step();

        Assert.Equal(1, round.Roster.GetScore(0));
        Assert.Equal(1, UIGamePanel.Instance!.countFriend);
        Assert.Null(round.Plane(6));
        round.StepSeconds(3.05f);
        var back = round.Plane(6)!;
        Assert.Equal("Enemy", back.Tag);
        Assert.Equal(140, back.GetComponent<PlaneFlight>()!.HP);
    }

    [Fact]
    public void The_player_shot_by_7_credits_red_and_gets_a_new_plane_0_after_the_countdown()
    {
        using var round = new FlightRound(new() { ["DeleySpawnTime"] = "3" });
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
        round.StepSeconds(3.05f);
        var reborn = round.Plane(0)!;
        Assert.NotSame(player.GameObject, reborn);
        Assert.Same(reborn.GetComponent<PlaneFlight>(), KitPlayer.Flight);
        Assert.False(circle.timerCircleImage.Enabled);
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
        UIGamePanel.Instance!.GameOver();
        ShotBy5(4);

        round.StepSeconds(1.2f);
        Assert.Equal(1, round.Roster.GetScore(5));
        Assert.Null(round.Plane(0));
        Assert.Null(round.Plane(4));
    }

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
        round.StepSeconds(0.2f);
        Assert.False(wreck.IsAlive);
    }
}
