/*
 * Plays a whole round with nobody at the player's controls and checks that the computer pilots
 * finish it at a sensible pace. Once a second it samples every plane but "0", keeping the lowest
 * height and the farthest distance from the centre, and compares them with the limits after the
 * round.
 */
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Kit;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Game;

public sealed class RoundSimulationTests
{
    [Fact]
    public void Computer_pilots_fight_a_round_to_its_end_in_minutes_without_flying_into_the_sea_or_leaving_the_arena()
    {
        using var round = new FlightRound();
        round.StartRound();
        var field = Battlefield.Existing(round.World)!;
        var panel = UIGamePanel.Instance!;
        var lowest = float.MaxValue;
        var farthest = 0f;
        for (var second = 0; second < 400 && !panel.isGameOver; second++)
        {
            round.StepSeconds(1);
            foreach (var plane in field.Planes)
            {
                // This test gives plane "0" no input, so its path says nothing about the computer
                // pilots.
                if (plane.GameObject.Name == "0")
                {
                    continue;
                }

                lowest = MathF.Min(lowest, plane.Transform.Position.Y);
                // Only X and Z count towards the distance, so flying high is not taken for leaving
                // the arena.
                var flat = plane.Transform.Position - field.Centre;
                farthest = MathF.Max(farthest, new System.Numerics.Vector2(flat.X, flat.Z).Length());
            }
        }

        Assert.True(panel.isGameOver, $"no side reached the target in 400 s ({panel.countFriend} to {panel.countEnemy})");
        Assert.True(round.World.Time.Time > 90, $"the round was over after {round.World.Time.Time:F0} s, too quick to enjoy");
        Assert.True(lowest > 5f, $"a plane got down to {lowest}");
        Assert.True(farthest < field.Radius + 600f, $"a plane strayed {farthest} from the centre");
    }
}
