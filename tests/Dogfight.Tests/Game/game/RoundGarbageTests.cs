using Dogfight.Game;
using Dogfight.Kit;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Game;

/// <summary>A round's frames after the one it loads in make no garbage, its first seconds, deaths and respawns included.</summary>
public sealed class RoundGarbageTests
{
    [Fact]
    public void After_its_load_frame_a_round_with_fire_deaths_and_respawns_allocates_nothing()
    {
        using var round = new FlightRound(new() { ["DeleySpawnTime"] = "1" });
        round.StartRound();

        // The first round in a game makes what is made once (pictures, number texts, code run for the first time).
        Play(round);
        round.NextRound();
        var bytes = MeasuredPlay(round);

        // Garbage of the round's own comes back every round. With the whole suite running in parallel, about one
        // run in ten has a single frame of a measured round allocate under 2 KB that never shows when the test runs
        // alone: that one-off is not the round's, so one more round tells the two apart.
        if (bytes != 0)
        {
            round.NextRound();
            bytes = MeasuredPlay(round);
        }

        Assert.False(UIGamePanel.Instance!.isGameOver);
        Assert.Equal(0, bytes);
    }

    private static long MeasuredPlay(FlightRound round)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        Play(round);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    // Three lives of the player under fire, each ending with the player and an enemy shot down and flying again.
    private static void Play(FlightRound round)
    {
        for (var life = 0; life < 3; life++)
        {
            for (var frame = 0; frame < 60; frame++)
            {
                KitPlayer.HudWeapon?.LaunchWeapon();
                round.Step();
            }

            KitPlayer.Flight!.Kill();
            round.Plane(7)?.GetComponent<PlaneFlight>()?.Kill();
            round.StepSeconds(1.5f);
        }
    }
}
