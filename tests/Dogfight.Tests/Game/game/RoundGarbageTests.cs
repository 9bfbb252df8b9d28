using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Kit;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Game;

/// <summary>
/// A round's frames after the one it loads in make no garbage, its first seconds, deaths and respawns included; nor
/// do the frames around it that load no scene (the matching screen filling its roster, the pause after game over).
/// </summary>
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

    [Theory]
    [InlineData("matching")]
    [InlineData("game over")]
    public void Frames_that_load_no_scene_allocate_nothing(string stretch)
    {
        using HeadlessGame game = stretch == "matching" ? new ScreenWorld() : new FlightRound(new() { ["DeleySpawnTime"] = "1" });
        Func<long> measured = stretch == "matching" ? () => Matching((ScreenWorld)game) : () => AfterGameOver((FlightRound)game);

        // The first time makes what is made once a process; a one-off of the suite's other threads shows in one of two.
        measured();
        var bytes = measured();
        if (bytes != 0)
        {
            bytes = measured();
        }

        Assert.Equal(0, bytes);
    }

    // The roster filled slot by slot, up to the frame that asks for the round (not the one that loads it).
    private static long Matching(ScreenWorld screens)
    {
        screens.Enter(SceneKey.Match, FrameMatchingScene.Name);
        return SteadyBytes(screens, () => screens.Scene == FrameGameScene.Name);
    }

    // From the winning kill's frame on: the pause, and the frame that asks for the end screen.
    private static long AfterGameOver(FlightRound round)
    {
        round.StartRound();
        Play(round);
        UIGamePanel.Instance!.GameOver();
        return SteadyBytes(round, () => round.World.Scenes.CurrentSceneName == FrameEndScene.Name);
    }

    // Bytes of the frames until the condition holds, leaving out the frames that load a scene.
    private static long SteadyBytes(HeadlessGame game, Func<bool> done)
    {
        var loaded = false;
        Action<string> onLoad = _ => loaded = true;
        game.World.Scenes.SceneLoaded += onLoad;
        long bytes = 0;
        try
        {
            for (var frame = 0; frame < 600 && !done(); frame++)
            {
                loaded = false;
                var before = GC.GetAllocatedBytesForCurrentThread();
                game.Step();
                var after = GC.GetAllocatedBytesForCurrentThread();
                bytes += loaded ? 0 : after - before;
            }
        }
        finally
        {
            game.World.Scenes.SceneLoaded -= onLoad;
        }

        Assert.True(done(), "the stretch did not end within 600 frames");
        return bytes;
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
