/*
 * Measures how the player's plane, the chase camera and the gunsight respond to keys and stick, in
 * game time rather than wall-clock time. Each test begins with Calm, which leaves the player alone
 * in steady level flight, then changes the input and steps the round. Respond times the plane and
 * camera against a condition on their turn rates. The measured figures go to the test output, so a
 * failed limit can be judged against the actual response.
 */
using System.Globalization;
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Kit;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Game;

/// <summary>Handling in game time: a key turn answers at once and stops at once, the camera and the gunsight follow without coasting.</summary>
public sealed class HandlingTests(ITestOutputHelper output)
{
    [Fact]
    public void A_held_turn_key_reaches_full_rate_within_0_2_s_and_stops_within_0_15_s_and_the_camera_turns_with_it()
    {
        using var round = Calm();
        var player = KitPlayer.Flight!;
        var camera = GameObject.Find("FlightCamera")!.Transform;
        // Full rate for a held key, in degrees per second: an axis value of 2 times the plane's
        // two turn factors.
        var full = 2f * player.YawSpeed * player.RotationSpeed;
        var input = round.World.Input;

        input.SetKey(Key.Right, true);
        // The key is already down when timing starts, and the time is taken when the rate reaches
        // 95% of full. The camera is allowed 0.05 s more than the plane because it follows it.
        var (plane, view) = Respond(round, player, camera, r => r >= 0.95f * full, 1f);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"full rate {full:F0}°/s: plane after {plane:F3} s, camera after {view:F3} s"));
        Assert.True(plane <= 0.2, $"the plane took {plane:F3} s");
        Assert.True(view <= 0.25, $"the camera took {view:F3} s");
        // Holds the turn for another second so that the stop is measured from a settled rate and
        // not from the build-up.
        round.StepSeconds(1f);

        // The stop condition takes the absolute rate, so turning back the other way faster than 5%
        // of full does not count as stopped.
        input.SetKey(Key.Right, false);
        (plane, view) = Respond(round, player, camera, r => MathF.Abs(r) <= 0.05f * full, 1f);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"stopped: plane after {plane:F3} s, camera after {view:F3} s"));
        Assert.True(plane <= 0.15, $"the plane turned on for {plane:F3} s");
        Assert.True(view <= 0.2, $"the camera turned on for {view:F3} s");
    }

    [Fact]
    public void After_a_climb_the_gunsight_comes_back_to_its_place_on_screen_without_swinging_past_it()
    {
        using var round = Calm();
        var markers = GameObject.Find("Markers")!.GetComponent<PlaneMarkers>()!;
        // Lets the sight settle before its resting place is taken; the later offsets are measured
        // from that point.
        round.Step(10);
        var rest = markers.SightAt;
        round.World.Input.SetKey(Key.Up, true);
        round.StepSeconds(0.6f);
        round.World.Input.SetKey(Key.Up, false);
        var player = KitPlayer.Flight!;
        var lead = 0f;
        var past = 0f;
        var start = markers.SightAt.Y - rest.Y;
        // Watches 120 frames and sorts each by pitch. Beyond half a degree the offset counts as
        // lead, with 30 px allowed; within it the offset counts as being out of place, with only 4
        // px allowed.
        for (var frame = 0; frame < 120; frame++)
        {
            round.Step();
            var off = markers.SightAt.Y - rest.Y;

            // While the nose moves the sight leads the camera by about a frame of its motion; once the nose is level
            // it must be back in place, not swinging past it.
            if (MathF.Abs(player.Pitch) > 0.5f)
            {
                lead = MathF.Max(lead, MathF.Abs(off));
            }
            else
            {
                past = MathF.Max(past, MathF.Abs(off));
            }
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"sight {start:F1} px off at release, {lead:F1} px ahead while the nose moves, {past:F1} px off once level"));
        Assert.True(lead <= 30f, $"the gunsight ran {lead:F1} px ahead of the camera");
        Assert.True(past <= 4f, $"the gunsight was {past:F1} px off its place with the nose level");
    }

    [Fact]
    public void Keys_and_the_gamepad_climb_or_dive_while_they_turn()
    {
        using var round = Calm();
        var player = KitPlayer.Flight!;
        var input = round.World.Input;
        input.SetKey(Key.Up, true);
        input.SetKey(Key.Right, true);
        round.StepSeconds(0.5f);
        Assert.True(player.YawRate > 0.9f * 2f * player.YawSpeed * player.RotationSpeed);
        Assert.True(player.Pitch < -20f, $"pitch {player.Pitch}: the nose should be up");
        input.SetKey(Key.Up, false);
        input.SetKey(Key.Right, false);
        // Time for the nose to level and the turn to die out, so the stick's result owes nothing
        // to the keys.
        round.StepSeconds(1.5f);

        input.SetGamepad(true, "Test pad");
        // Left and down at once. The yaw limit below is a quarter of full rate, since full rate
        // carries a factor of 2, and pitch is positive with the nose down.
        input.SetLeftStick(new Vector2(-0.8f, -0.8f));
        round.StepSeconds(0.5f);
        Assert.True(player.YawRate < -0.5f * player.YawSpeed * player.RotationSpeed);
        Assert.True(player.Pitch > 15f, $"pitch {player.Pitch}: the nose should be down");
    }

    // The player alone at fighting height, heading west, nothing firing at it.
    private static FlightRound Calm()
    {
        // The round is handed back running; the caller owns it and disposes of it through its
        // using declaration.
        var round = new FlightRound();
        round.StartRound();
        round.Step();
        // Planes 1 to 9 are switched off rather than killed, so no score changes and no respawn is
        // started.
        for (var i = 1; i < 10; i++)
        {
            round.Plane(i)!.SetActive(false);
        }

        var player = KitPlayer.Flight!;
        player.Transform.Position = new Vector3(1500, 300, 0);
        player.Orient(MathUtil.LookRotation(-Vector3.UnitX, Vector3.UnitY));
        // The plane was moved in one jump, so the camera needs this second to catch up before
        // anything is measured.
        round.StepSeconds(1f);
        return round;
    }

    // Seconds until the plane's and the camera's heading rates (degrees per second) first meet the condition.
    private static (double Plane, double Camera) Respond(FlightRound round, PlaneFlight player, Transform camera, Func<float, bool> met, float limit)
    {
        // Null means not met yet. The ??= below keeps the first time that fits, even if the rate
        // leaves the range again later.
        double? plane = null;
        double? view = null;
        var start = round.World.Time.Time;
        var cameraYaw = Heading(camera.Forward);
        while (round.World.Time.Time - start < limit && (plane is null || view is null))
        {
            round.Step();
            var now = round.World.Time.Time - start;
            var yaw = Heading(camera.Forward);
            // The camera has no rate of its own to read, so it is taken from the heading change
            // over one frame. The wrap matters at the seam: from 179 to -179 the plain difference
            // is -358, which becomes a turn of +2 degrees.
            var rate = Wrap(yaw - cameraYaw) / FlightRound.Frame;
            cameraYaw = yaw;
            plane ??= met(player.YawRate) ? now : null;
            view ??= met(rate) ? now : null;
        }

        // A condition not met within the limit gives infinity, which fails the caller's upper
        // bound instead of passing as 0.
        return (plane ?? double.PositiveInfinity, view ?? double.PositiveInfinity);
    }

    /// <summary>
    /// Heading is 0 towards +Z, 90 towards +X and -90 towards the west, in degrees.
    /// </summary>
    private static float Heading(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;

    /// <summary>
    /// Takes off the nearest whole number of turns, which leaves a value from -180 to 180.
    /// </summary>
    private static float Wrap(float degrees) => degrees - (360f * MathF.Round(degrees / 360f));
}
