/*
 * Checks the rules that shape a round around the player: the spawn shield, the limit of two
 * pursuers, how many hits a plane takes, and the log line written when a round is decided. The
 * fights are staged with the helpers: Isolate switches off the planes not wanted, PlaceBehind
 * lines up two planes on the same heading, and FireFor keeps one shooting. Where pilots make
 * random choices the world gets a seeded Random before StartRound, so that a run can be repeated.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Kit;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Game;

/// <summary>The round is for the player: spawn shield, few attackers at once, the shipped damage balance, and the round's log line.</summary>
public sealed partial class HeroRulesTests(ITestOutputHelper output)
{
    private static readonly Vector3 West = -Vector3.UnitX;

    [Fact]
    public void The_spawn_shield_holds_its_seconds_lets_rounds_through_and_ends_at_the_player_s_first_shot()
    {
        using var round = new FlightRound(new() { ["SpawnShieldSeconds"] = "3" });
        round.StartRound();
        round.Step();
        var player = KitPlayer.Flight!;
        var mark = UIGamePanel.Instance!.GetComponent<SpawnShieldMark>()!;
        Assert.True(player.Shielded);
        Assert.True(FlightView.SpawnPosition.Y >= 120f, "the player starts at fighting height");
        // The shield holds from the first step, but its mark on the panel is read one step later,
        // after the panel has had a frame to show it.
        round.Step();
        Assert.True(mark.Showing);

        // An enemy right behind fires: while the shield holds, its rounds take nothing.
        var enemy = Isolate(round, 5);
        // Kept for the whole test: it is compared under the shield here and again in the next
        // life.
        var full = player.HP;
        PlaceBehind(player, enemy, 40f);
        FireFor(round, enemy, 0.5f);
        Assert.Equal(full, player.HP);

        // With the half second of firing this passes 3.1 s, just over the 3 s set for the shield.
        round.StepSeconds(2.6f);
        Assert.False(player.Shielded);
        round.Step();
        Assert.False(mark.Showing);

        // After a death the new plane is shielded again; firing drops it at once.
        player.Kill();
        // Waits a little past the respawn delay, so the new plane is flying but its fresh shield
        // has hardly run.
        round.StepSeconds(FlightView.DeleySpawnTime + 0.1f);
        Assert.True(KitPlayer.Flight!.Shielded);
        // LaunchWeapon without an argument fires the selected weapon, so the gun is chosen first.
        // The launch has to succeed, as it is the shot that ends the shield.
        KitPlayer.HudWeapon!.CurrentWeapon = 0;
        Assert.True(KitPlayer.HudWeapon.LaunchWeapon());
        Assert.False(KitPlayer.Flight.Shielded);
        // Same place, distance and firing time as in the first part, so the shield is what makes
        // the difference in health.
        PlaceBehind(KitPlayer.Flight, enemy, 40f);
        FireFor(round, enemy, 0.5f);
        Assert.True(KitPlayer.Flight.HP < full, "unshielded, the same fire hurts");
    }

    [Fact]
    public void However_many_enemies_are_near_at_most_two_chase_the_player_and_the_others_pick_the_wingmen()
    {
        // No shield, so that it cannot affect whom the enemies pick.
        using var round = new FlightRound(new() { ["SpawnShieldSeconds"] = "0" });
        // A fixed seed makes the pilots' random choices the same on each run.
        round.World.Random = new Random(3);
        round.StartRound();
        round.Step();
        var player = KitPlayer.Flight!;
        var field = Battlefield.Existing(round.World)!;

        // Every enemy starts close behind the player; the wingmen are away at first, so the player is all they see.
        for (var i = 5; i < 10; i++)
        {
            PlaceBehind(player, round.Plane(i)!.GetComponent<PlaneFlight>()!, 100f + (i * 15f));
        }

        for (var i = 1; i < 5; i++)
        {
            round.Plane(i)!.SetActive(false);
        }

        // With only the player to chase, the limit has to be reached as well as kept, hence
        // exactly 2. No wingman is active, so their count stays 0.
        Assert.Equal((2, 0), Chase(round, field, 10f));
        for (var i = 1; i < 5; i++)
        {
            round.Plane(i)!.SetActive(true);
        }

        var (most, wingmen) = Chase(round, field, 20f);
        Assert.InRange(most, 1, 2);
        Assert.True(wingmen > 0);
    }

    // The most enemy pilots chasing the player at once over the time, and how often one chased a wingman.
    private static (int Most, int Wingmen) Chase(FlightRound round, Battlefield field, float seconds)
    {
        var most = 0;
        var wingmen = 0;
        for (var frame = 0; frame < HeadlessGame.FramesIn(seconds); frame++)
        {
            round.Step();
            var chasers = 0;
            foreach (var plane in field.Planes)
            {
                // Only an enemy pilot that has a target at this moment is counted; planes without
                // a pilot, such as the player's, drop out of the pattern.
                if (plane.GetComponent<AIPilot>() is { Target: { } target } && plane.GameObject.Tag == "Enemy")
                {
                    chasers += target == KitPlayer.Flight ? 1 : 0;
                    // Adds one for each pilot in each frame, so this is a measure of time spent
                    // and not a number of different wingmen.
                    wingmen += target.GameObject.Tag == "Friend" ? 1 : 0;
                }
            }

            most = Math.Max(most, chasers);
        }

        return (most, wingmen);
    }

    [Fact]
    public void With_the_shipped_balance_an_enemy_goes_down_in_8_to_10_gun_hits_and_the_player_takes_6_s_of_one_enemy_s_fire()
    {
        var gun = int.Parse(FlightRound.Shipped["bulletNormal"], CultureInfo.InvariantCulture);
        var enemyHp = int.Parse(FlightRound.Shipped["OthersHP"], CultureInfo.InvariantCulture);
        // Whole-number division rounded up, as a last partly needed hit still has to land: 100
        // health at 12 a hit gives 111 / 12 = 9.
        Assert.InRange((enemyHp + gun - 1) / gun, 8, 10);

        // Counted with real rounds: the player's gun on an enemy flying straight ahead.
        using (var round = new FlightRound())
        {
            round.StartRound();
            round.Step();
            var player = KitPlayer.Flight!;
            var enemy = Isolate(round, 6);
            // Without its pilot the enemy flies straight on and stays in the line of fire.
            enemy.GetComponent<AIPilot>()!.Enabled = false;
            player.DropShield();
            PlaceBehind(enemy, player, 60f);
            var hits = 0;
            // Subscribed before the first shot so that no hit is missed, and filtered so that hits
            // on another plane do not count.
            Battlefield.Existing(round.World)!.PlaneHit += (victim, _) => hits += victim == enemy ? 1 : 0;
            KitPlayer.HudWeapon!.CurrentWeapon = 0;
            // The limit of 600 frames ends the loop if the enemy does not fall; the assertion
            // after it then fails.
            for (var frame = 0; frame < 600 && !enemy.IsDead; frame++)
            {
                KitPlayer.HudWeapon.LaunchWeapon();
                round.Step();
            }

            Assert.True(enemy.IsDead);
            Assert.InRange(hits, 8, 10);
        }

        // One enemy on the tail of a player who flies straight on: the time from its first hit to the player's fall.
        foreach (var seed in new[] { 1, 2, 3 })
        {
            using var round = new FlightRound();
            round.World.Random = new Random(seed);
            round.StartRound();
            round.Step();
            var player = KitPlayer.Flight!;
            var enemy = Isolate(round, 5 + seed);
            player.DropShield();
            // Equal speeds keep the gap from opening or closing just because one plane is faster.
            player.Speed = player.SpeedMax = enemy.Speed;
            PlaceBehind(player, enemy, 120f);
            double? firstHit = null;
            // Stays null through hits on other planes, takes the time of the first hit on the
            // player, and is not overwritten by later ones.
            Battlefield.Existing(round.World)!.PlaneHit += (victim, _) => firstHit ??= victim == player ? round.World.Time.Time : null;
            round.StepUntil(() => player.IsDead, "the player going down", 60 * 180);
            // The time spent on the approach is left out. If the player went down without being
            // hit, Value throws and the test fails.
            var lasted = round.World.Time.Time - firstHit!.Value;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed {seed}: first hit {firstHit - 0:F1} s, down {lasted:F1} s later"));
            Assert.True(lasted >= 5.5, $"the player lasted {lasted:F1} s under one enemy's fire");
        }
    }

    [Fact]
    public void A_decided_round_writes_one_line_with_the_winner_the_score_its_length_and_the_player_s_figures()
    {
        using var round = new FlightRound(new() { ["KillCount"] = "2" });
        round.StartRound();
        round.Step();
        var player = KitPlayer.Flight!;
        KitPlayer.HudWeapon!.CurrentWeapon = 0;
        KitPlayer.HudWeapon.LaunchWeapon();
        // One launch counts a shot for each muzzle, so the expected figure is read from the gun
        // itself.
        var muzzles = KitPlayer.HudWeapon.Weapons[0].Muzzles.Length;
        round.StepSeconds(2f);

        // Shot down once (no health left), then the new plane flies into the sea with its health: a crash.
        player.HP = 0;
        player.Kill();
        round.StepSeconds(FlightView.DeleySpawnTime + 0.2f);
        // This plane still has its health, so its loss counts as a death and also as a crash: two
        // deaths and one crash in the line.
        KitPlayer.Flight!.Kill();
        round.StepSeconds(0.5f);
        var panel = UIGamePanel.Instance!;
        // Index 0 is the player and 3 a wingman. Blue reaches the KillCount of 2, which decides
        // the round, while the player's own kills stay at 1.
        panel.Add_KillCounter(0);
        panel.Add_KillCounter(3);

        var lines = round.Log.Lines.Where(l => l.StartsWith("[Info] " + RoundRecord.Prefix, StringComparison.Ordinal)).ToList();
        var line = Assert.Single(lines);
        var m = RoundLine().Match(line);
        Assert.True(m.Success, line);
        Assert.Equal("blue", m.Groups["winner"].Value);
        Assert.Equal(("2", "0"), (m.Groups["blue"].Value, m.Groups["red"].Value));
        // Adds up the waits above: 2 s, the respawn delay plus 0.2 s, and 0.5 s. The range around
        // it leaves room for single steps and rounding to one decimal.
        var seconds = 2.5 + FlightView.DeleySpawnTime + 0.2;
        Assert.InRange(double.Parse(m.Groups["seconds"].Value, CultureInfo.InvariantCulture), seconds - 0.1, seconds + 0.2);
        Assert.Equal(("1", "2", "1"), (m.Groups["kills"].Value, m.Groups["deaths"].Value, m.Groups["crashes"].Value));
        Assert.Equal(muzzles.ToString(CultureInfo.InvariantCulture), m.Groups["shots"].Value);
        Assert.Equal("0", m.Groups["hits"].Value);

        // An abandoned round writes none.
        using var left = new FlightRound();
        left.StartRound();
        left.Step();
        UIGamePanel.Instance!.Abandon();
        left.Step();
        Assert.DoesNotContain(left.Log.Lines, l => l.Contains(RoundRecord.Prefix, StringComparison.Ordinal));
    }

    /// <summary>
    /// Anchored at both ends, so a missing, added or reordered field fails the match. Seconds need
    /// exactly one decimal with a point.
    /// </summary>
    [GeneratedRegex(@"^\[Info\] Round: winner=(?<winner>blue|red|none) blue=(?<blue>\d+) red=(?<red>\d+) seconds=(?<seconds>\d+\.\d) kills=(?<kills>\d+) deaths=(?<deaths>\d+) crashes=(?<crashes>\d+) shots=(?<shots>\d+) hits=(?<hits>\d+)$")]
    private static partial Regex RoundLine();

    // Leaves only the player and plane <paramref name="index"/> in the fight (the others are parked where they are).
    private static PlaneFlight Isolate(FlightRound round, int index)
    {
        for (var i = 1; i < 10; i++)
        {
            if (i != index)
            {
                // A plane that is down has no entry, so null is passed over here; the plane asked
                // for has to be flying.
                round.Plane(i)?.SetActive(false);
            }
        }

        return round.Plane(index)!.GetComponent<PlaneFlight>()!;
    }

    // Puts <paramref name="chaser"/> <paramref name="distance"/> behind <paramref name="ahead"/>, both heading west at fighting height.
    private static void PlaceBehind(PlaneFlight ahead, PlaneFlight chaser, float distance)
    {
        var at = new Vector3(1800, 250, 0);
        var heading = MathUtil.LookRotation(West, Vector3.UnitY);
        ahead.Transform.Position = at;
        ahead.Orient(heading);
        // West is -X, so subtracting puts the chaser further east: at a distance of 40 it stands
        // at x = 1840, looking at the plane at 1800.
        chaser.Transform.Position = at - (West * distance);
        chaser.Orient(heading);
    }

    /// <summary>
    /// Switches the pilot off while firing so that it cannot steer away from the target, then on
    /// again for what follows. Launching is tried every frame and its result ignored, so the number
    /// of rounds is up to the weapon.
    /// </summary>
    private static void FireFor(FlightRound round, PlaneFlight shooter, float seconds)
    {
        var weapons = shooter.GetComponent<WeaponController>()!;
        var pilot = shooter.GetComponent<AIPilot>()!;
        pilot.Enabled = false;
        for (var frame = 0; frame < HeadlessGame.FramesIn(seconds); frame++)
        {
            weapons.LaunchWeapon(0);
            round.Step();
        }

        pilot.Enabled = true;
    }
}
