/*
 * Flies planes past the limits of the battlefield and checks that they are brought back without
 * anyone steering. Planes are placed just inside a limit and pointed outwards, with the AI pilot
 * switched off and the player's stick untouched, so the turn has to come from the game itself.
 * Frames are then stepped while the furthest excursion is recorded, and both that peak and the
 * final position are judged.
 */
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Kit;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Game;

public sealed class ArenaEdgeTests
{
    [Fact]
    public void The_soft_edge_warns_the_player_and_turns_planes_with_no_input_back_into_the_arena()
    {
        using var round = new FlightRound();
        round.StartRound();
        var field = Battlefield.Existing(round.World)!;
        var hud = round.World.FindComponent<RoundHud>()!;

        // Both fly straight out over open sea; the AI plane's pilot is off, the player's stick at rest.
        round.Step();
        var player = round.Plane(0)!;
        // Starts 120 units inside the edge on the negative Z side. The yaw of 180 degrees points
        // the plane outwards, while the AI plane faces the opposite way on the positive side.
        player.Transform.Position = field.Centre + new Vector3(0, 60, -(field.Radius - 120));
        player.GetComponent<PlaneFlight>()!.Orient(MathUtil.FromEuler(0, 180, 0));
        var ai = round.Plane(6)!;
        ai.Transform.Position = field.Centre + new Vector3(0, 120, field.Radius - 120);
        ai.GetComponent<PlaneFlight>()!.Orient(Quaternion.Identity);
        ai.GetComponent<AIPilot>()!.Enabled = false;
        round.Step();
        Assert.Equal(RoundHud.EdgeNear, hud.Warning!.Content);
        Assert.True(hud.Warning.Enabled);

        // Starting from the lowest float lets the first sample replace it, even though depths
        // inside the arena are negative.
        var deepest = new Dictionary<GameObject, float> { [player] = float.MinValue, [ai] = float.MinValue };
        var sawOut = false;
        // Each pass covers half a second, so 40 passes make the 20 seconds named in the failure
        // message.
        for (var second = 0; second < 40; second++)
        {
            round.StepSeconds(0.5f);
            foreach (var plane in deepest.Keys)
            {
                Assert.True(plane.IsAlive, $"{plane.Name} did not survive the turn");
                // Overwriting the value of an existing key is allowed while its Keys are
                // enumerated; adding a key here would throw.
                deepest[plane] = MathF.Max(deepest[plane], field.EdgeDepth(plane.Transform.Position));
            }

            sawOut |= hud.Warning.Enabled && hud.Warning.Content == RoundHud.EdgeOut;
        }

        Assert.True(sawOut, "the player was never told of being outside");
        foreach (var (plane, depth) in deepest)
        {
            // The lower bound proves that the plane really crossed the edge, and the upper one
            // limits how far it strayed.
            Assert.InRange(depth, 1f, 260f);
            Assert.True(field.EdgeDepth(plane.Transform.Position) < -100f, $"{plane.Name} is still at the edge after 20 s");
        }

        // The near-edge warning may still be showing, but an enabled warning with any other text
        // fails.
        Assert.False(hud.Warning.Enabled && hud.Warning.Content != RoundHud.EdgeNear, $"still warned: {hud.Warning.Content}");
    }

    [Fact]
    public void A_plane_climbing_past_the_ceiling_is_pushed_back_down()
    {
        using var round = new FlightRound();
        round.StartRound();
        round.Step();
        var field = Battlefield.Existing(round.World)!;
        var ai = round.Plane(7)!;
        ai.Transform.Position = field.Centre + new Vector3(0, field.Ceiling - 100, 0);
        // A negative pitch lifts the nose, so the plane climbs at 50 degrees from 100 units below
        // the ceiling.
        ai.GetComponent<PlaneFlight>()!.Orient(MathUtil.FromEuler(-50, 0, 0));
        ai.GetComponent<AIPilot>()!.Enabled = false;
        var highest = 0f;
        for (var i = 0; i < 40; i++)
        {
            round.StepSeconds(0.5f);
            highest = MathF.Max(highest, ai.Transform.Position.Y);
        }

        // The peak must reach the ceiling, or the push would go untested, and may pass it by at
        // most 200 units.
        Assert.InRange(highest, field.Ceiling, field.Ceiling + 200f);
        Assert.True(ai.Transform.Position.Y < highest - 50f, $"still at {ai.Transform.Position.Y} after peaking at {highest}");
    }
}
