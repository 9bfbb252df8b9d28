/*
 * Lets the automatic driver play a whole round and checks that it scores, keeps clear of the
 * ground and is not shot down too often.
 */
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Kit;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Game;

public sealed class FlightAutoplayTests
{
    [Fact]
    public void The_driver_flies_the_player_through_the_stick_and_scores_with_the_fire_button()
    {
        using var round = new FlightRound();
        round.StartRound();
        var driver = new FlightAutoplay();
        var panel = UIGamePanel.Instance!;
        var lowest = float.MaxValue;
        var deaths = 0;
        // The player's plane is the one named "0", so other losses add nothing.
        Battlefield.Existing(round.World)!.PlaneDown += p => deaths += p.GameObject.Name == "0" ? 1 : 0;
        // The cap of 24,000 frames stops a round that never ends from hanging the test.
        for (var frame = 0; frame < 60 * 400 && !panel.isGameOver; frame++)
        {
            driver.BeforeFrame(round.World);
            round.Step();
            // Height counts only while the plane is alive, so a falling wreck does not spoil the
            // minimum.
            if (Component.Alive(KitPlayer.Flight) && !KitPlayer.Flight!.IsDead)
            {
                lowest = MathF.Min(lowest, KitPlayer.Flight.Transform.Position.Y);
            }
        }

        Assert.True(panel.isGameOver);
        Assert.True(round.Roster.GetScore(0) >= 1, $"the player scored {round.Roster.GetScore(0)}");
        Assert.True(lowest > 3f, $"the player got down to {lowest}");
        // It plays as a person reacts, so it does get shot down now and then: no more than about three times a minute.
        var minutes = round.World.Time.Time / 60;
        // A round of 6.5 minutes, for example, allows 19 deaths, as the limit is 19.5.
        Assert.True(deaths <= 3 * minutes, $"the player died {deaths} times in {minutes:F1} minutes");
    }
}
