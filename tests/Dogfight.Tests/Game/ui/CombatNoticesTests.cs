/*
 * Plays real rounds and compares the combat notices on screen with what was done to the planes.
 * The first test is one long sequence: a hit on an enemy, a hit on the player, the player's death
 * and a crash, each phase starting from the state the last one left. The second skips the shooting
 * and feeds the kill counter directly until one side reaches the target. Both start the round and
 * step once before they look up the notices component, and Still parks the planes that the first
 * test needs.
 */
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Game;
using Dogfight.Kit;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Ui;

public sealed class CombatNoticesTests
{
    [Fact]
    public void Hits_deaths_and_kills_show_as_a_hit_marker_a_damage_flash_a_death_notice_and_the_kill_feed()
    {
        using var round = new FlightRound();
        round.StartRound();
        round.Step();
        var notices = round.World.FindComponent<CombatNotices>()!;
        var player = KitPlayer.Flight!;
        // The enemies' places are worked out once from the player's transform, so the player has
        // to stay where it is.
        player.Speed = 0;
        var forward = player.Transform.Forward;

        // An enemy hanging in front of the player's guns, and one behind the player with its guns on it.
        var target = Still(round.Plane(6)!, player.Transform.Position + (forward * 90), player.Transform.Rotation);
        var shooter = Still(round.Plane(7)!, player.Transform.Position - (forward * 90), player.Transform.Rotation);
        KitPlayer.HudWeapon!.CurrentWeapon = 0;
        var sawHitMark = false;
        // The mark is read after every step and the loop ends on the first frame that shows it, so
        // a mark that soon goes out again is still seen. Thirty steps without one fail the test.
        for (var i = 0; i < 30 && !sawHitMark; i++)
        {
            UIGamePanel.Instance!.FireHeld();
            round.Step();
            sawHitMark = notices.HitMark!.Enabled;
        }

        Assert.True(sawHitMark, "no hit marker for the player's hits");
        Assert.NotNull(target.LastAttacker);

        var flashed = false;
        for (var i = 0; i < 30 && !flashed; i++)
        {
            // Still switched the AI pilot off, so the test pulls the trigger itself.
            shooter.GetComponent<WeaponController>()!.LaunchWeapon(0);
            round.Step();
            flashed = notices.DamageFlash!.Enabled;
        }

        Assert.True(flashed, "no damage flash when the player is hit");
        // The arrow's position is in canvas units, so its distance is measured from the centre of
        // the canvas, not of the window.
        var canvasCentre = Canvas.SizeFor(round.World.Input.ScreenSize) / 2f;
        var arrow = notices.DamageArrow!;
        Assert.True(arrow.Enabled);
        Assert.Equal(170f, Vector2.Distance(arrow.Rect.AnchoredPosition, canvasCentre), 1);
        round.StepSeconds(1f);
        Assert.False(notices.DamageFlash!.Enabled);

        // Shot down by 7: the notice names the shooter until the new plane comes.
        player.LastAttacker = shooter.GameObject;
        // Kill takes no killer, so the credit has to come from the LastAttacker set just before.
        // Plane 8 below is given none and is reported as a crash.
        player.Kill();
        round.Step();
        Assert.Equal("被 P7 击落", notices.DeathNotice!.Content);
        Assert.True(notices.DeathNotice.Enabled);
        var (killer, victim) = notices.NewestFeedRow!.Value;
        Assert.Equal(("P7", SidePalette.Red), (killer.Content, killer.Color));
        Assert.Equal(("P0", SidePalette.Blue), (victim.Content, victim.Color));

        // A crash with nobody to credit.
        round.Plane(8)!.GetComponent<PlaneFlight>()!.Kill();
        round.Step();
        (killer, victim) = notices.NewestFeedRow!.Value;
        Assert.Equal((CombatNotices.Crashed, "P8"), (killer.Content, victim.Content));
        // One row is the player's death and one is plane 8's crash.
        Assert.Equal(2, notices.FeedShowing);
        round.StepSeconds(3.2f);
        Assert.False(notices.DeathNotice.Enabled);
        round.StepSeconds(2.5f);
        Assert.Equal(0, notices.FeedShowing);
    }

    [Theory]
    [InlineData(0, CombatNotices.Victory)]
    [InlineData(6, CombatNotices.Defeat)]
    public void The_result_shows_when_a_side_reaches_the_target(int scorer, string shown)
    {
        using var round = new FlightRound(new() { ["KillCount"] = "2" });
        round.StartRound();
        round.Step();
        var notices = round.World.FindComponent<CombatNotices>()!;
        // The other side scores first. With scorer 0 the calls are 6, 0, 0: the score stands at 1
        // : 1 without a banner, then blue's second kill meets the target of 2.
        UIGamePanel.Instance!.Add_KillCounter(scorer == 0 ? 6 : 0);
        UIGamePanel.Instance.Add_KillCounter(scorer);
        round.Step();
        Assert.False(notices.ResultBanner!.Enabled);
        UIGamePanel.Instance.Add_KillCounter(scorer);
        round.Step();
        Assert.True(notices.ResultBanner.Enabled);
        Assert.Equal(shown, notices.ResultBanner.Content);
        Assert.Equal(scorer == 0 ? "蓝队 2 : 1 红队" : "蓝队 1 : 2 红队", notices.ResultScore!.Content);
    }

    /// <summary>
    /// Parks a plane as a target or gun stand: no pilot, no speed, and enough HP that test hits do
    /// not shoot it down.
    /// </summary>
    private static PlaneFlight Still(GameObject plane, Vector3 at, Quaternion rotation)
    {
        plane.GetComponent<AIPilot>()!.Enabled = false;
        var flight = plane.GetComponent<PlaneFlight>()!;
        flight.Speed = 0;
        flight.HP = 10000;
        plane.Transform.Position = at;
        flight.Orient(rotation);
        return flight;
    }
}
