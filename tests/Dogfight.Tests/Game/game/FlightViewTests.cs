/*
 * Checks how FlightView sets up a round and then runs the cameras: the spawned player plane, the
 * chase camera's arithmetic, the cycling between views, and the camera values the PassWay advert
 * flag replaces. The tests start a FlightRound, with settings passed as strings, find the view on
 * the FlightCamera object, step frames and compare. Camera.Current and KitPlayer are static and
 * follow the running round, so they are read only after the round has started.
 */
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Kit;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Game;

public sealed class FlightViewTests
{
    [Fact]
    public void The_round_starts_with_the_player_named_0_at_the_spawn_point_tuned_and_registered_with_the_kit()
    {
        using var round = new FlightRound(new() { ["DeleySpawnTime"] = "3", ["PlayerHP"] = "120", ["PlayerSpeed"] = "44.5", ["playerRSpeed"] = "1.25" });
        // The role is set before StartRound because the plane is built from it there; role 3 must
        // give the Raven mesh checked at the end.
        round.Roster.SetRole(0, 3);
        round.StartRound();
        var plane = round.Plane(0)!;
        var flight = plane.GetComponent<PlaneFlight>()!;

        Assert.Equal(new Vector3(2000, 150, 0), plane.Transform.Position);
        // The Euler yaw comes back as 270, so taking off 360 gives the -90 of a plane heading
        // west.
        Assert.Equal(-90f, MathUtil.ToEuler(plane.Transform.Rotation).Y - 360f, 2);
        // The one PlayerSpeed setting must fill both the current speed and its maximum.
        Assert.Equal((120, 44.5f, 44.5f, 1.25f), (flight.HP, flight.Speed, flight.SpeedMax, flight.RotationSpeed));
        Assert.Same(flight, KitPlayer.Flight);
        Assert.Same(plane.GetComponent<PlaneControl>(), KitPlayer.Control);
        Assert.Same(plane.GetComponent<WeaponController>(), KitPlayer.HudWeapon);
        Assert.Equal(3f, FlightView.DeleySpawnTime);
        Assert.Equal("Raven", plane.GetComponent<PlaneFlight>()!.Model!.GameObject.GetComponent<MeshRenderer>()!.Mesh!.Name);
    }

    [Fact]
    public void The_chase_camera_step_follows_the_plane_as_computed_by_hand()
    {
        // X is how far ahead of the target the camera aims, Y the weight of the target's up
        // direction, and Z the distance from the target.
        using var round = new FlightRound(new() { ["OffCameraX"] = "10", ["OffCameraY"] = "0.5", ["OffCameraZ"] = "12" });
        round.StartRound();
        var view = GameObject.Find("FlightCamera")!.GetComponent<FlightView>()!;

        // The gains' defaults (the scene sets a stiffer camera), to follow the arithmetic.
        view.TurnSpeedMult = 5f;
        view.FollowSpeedMult = 0.5f;
        // A bare object at the origin stands still and has only a 30 degree roll, so the whole
        // camera step can be worked out from fixed numbers.
        var target = new GameObject("Dummy");
        target.Transform.Rotation = MathUtil.FromEuler(0, 0, 30);
        view.Target = target;
        view.Transform.Position = new Vector3(0, 5, -20);

        round.Step(1, 0.02f);

        // Step 2: (0,0,0) → (−F + U·0.5) = (−0.25, 0.433, −1) by 0.02·5 = 0.1; step 3: D = P + that · 12.
        var up = new Vector3(-0.025f, 0.0433013f, -0.1f);
        var desired = up * 12f;
        var lag = Vector3.Distance(desired, new Vector3(0, 5, -20));
        // The blend grows with the distance: 0.02 · 19.3288 · 0.5 = 0.1933, which takes the camera
        // from (0, 5, -20) to about (-0.058, 4.134, -16.366).
        var expected = Vector3.Lerp(new Vector3(0, 5, -20), desired, 0.02f * lag * 0.5f);
        Assert.Equal(19.3288f, lag, 3);
        Assert.Equal(expected.X, view.Transform.Position.X, 3);
        Assert.Equal(expected.Y, view.Transform.Position.Y, 3);
        Assert.Equal(expected.Z, view.Transform.Position.Z, 3);

        // Step 1 aimed from the old position at P + F·10; step 5 then rolled the view by the plane's 30 degrees.
        var look = Vector3.Normalize(new Vector3(0, -5, 30));
        Assert.Equal(1f, Vector3.Dot(view.Transform.Forward, look), 4);
        // The double cross product is world up with its part along the view direction removed,
        // that is, the camera's up without roll. Its dot product with the real up is then the
        // cosine of the roll.
        var levelUp = Vector3.Normalize(Vector3.Cross(look, Vector3.Cross(Vector3.UnitY, look)));
        Assert.Equal(MathF.Cos(MathUtil.Rad(30)), Vector3.Dot(view.Transform.Up, levelUp), 3);
    }

    [Fact]
    public void Switching_cycles_the_views_and_the_chase_camera_returns_when_the_current_one_is_gone()
    {
        using var round = new FlightRound();
        round.StartRound();
        round.Step();
        var view = GameObject.Find("FlightCamera")!.GetComponent<FlightView>()!;
        Assert.Equal(3, view.Cameras.Length);
        // Index 0 is the chase camera; the other two belong to the player's plane and go away with
        // it.
        Camera Cam(int i) => view.Cameras[i].GetComponent<Camera>()!;

        var seen = new List<int>();
        // Four switches from index 0 go once round the three views and one further. They end on
        // index 1, which the second half needs because that view disappears with the plane.
        for (var i = 0; i < 4; i++)
        {
            view.SwitchCameras();
            seen.Add(view.CurrentCameraIndex);
            // Exactly one camera may be enabled after a switch, or two views would draw or none.
            Assert.Equal(1, Enumerable.Range(0, 3).Count(c => Cam(c).Enabled));
            Assert.True(Cam(view.CurrentCameraIndex).Enabled);
        }

        Assert.Equal([1, 2, 0, 1], seen);

        // The cockpit view in use goes down with the plane: the chase view takes over in the same frame.
        round.Plane(0)!.GetComponent<PlaneFlight>()!.Kill();
        round.Step();
        Assert.False(view.Cameras[1].ActiveInHierarchy);
        Assert.True(Cam(0).Enabled);
        Assert.Same(Cam(0), Camera.Current);
    }

    [Fact]
    public void The_view_switch_skips_views_of_planes_that_went_down_and_no_frame_goes_without_a_camera_or_sound()
    {
        using var round = new FlightRound(new() { ["DeleySpawnTime"] = "1" });
        round.StartRound();
        round.Step();
        var view = GameObject.Find("FlightCamera")!.GetComponent<FlightView>()!;
        var input = round.World.Input;

        // Three lives, dying in each of the three views; C pressed now and then all along.
        for (var life = 0; life < 3; life++)
        {
            // Presses C 0, 1 and then 2 times over the three lives. The release gets its own step,
            // so the next press is seen as a new one and not as a key still held.
            for (var press = 0; press < life; press++)
            {
                input.SetKey(Key.C, true);
                round.Step();
                input.SetKey(Key.C, false);
                round.Step();
            }

            for (var frame = 0; frame < 40; frame++)
            {
                round.Step();
                AssertSeenAndHeard(view);
            }

            round.Plane(0)!.GetComponent<PlaneFlight>()!.Kill();
            // The 90 frames are meant to span the one second respawn delay. C goes down at frames
            // 5, 25, 45, 65 and 85 and up one frame later, so switches fall while the plane is
            // down and no press is left held at the end.
            for (var frame = 0; frame < 90; frame++)
            {
                if (frame % 20 == 5)
                {
                    input.SetKey(Key.C, true);
                }
                else if (frame % 20 == 6)
                {
                    input.SetKey(Key.C, false);
                }

                round.Step();
                AssertSeenAndHeard(view);
            }
        }

        // The plane comes back with its own two cameras each time, so the list does not grow with the deaths.
        Assert.Equal(3, view.Cameras.Length);
        // Six switches go twice round a list of three, so a stale entry left by an earlier life
        // would be landed on.
        for (var press = 0; press < 6; press++)
        {
            view.SwitchCameras();
            var current = view.Cameras[view.CurrentCameraIndex];
            Assert.True(current.ActiveInHierarchy, $"the switch landed on a view that is gone ({current.Name})");
            round.Step();
            AssertSeenAndHeard(view);
        }
    }

    /// <summary>
    /// The rule for a single frame: a current camera on a living object, sound not muted, and a
    /// listener that is active. It is called after a step, once the view has had its chance to
    /// replace a camera that went away.
    /// </summary>
    private static void AssertSeenAndHeard(FlightView view)
    {
        var camera = Camera.Current;
        Assert.NotNull(camera);
        Assert.True(camera!.GameObject.IsAlive);
        Assert.False(AudioListener.Muted);
        Assert.True(view.Listener!.IsActiveAndEnabled);
        // The listener's place is compared only when the active view carries the current camera;
        // otherwise there is no common position to compare.
        if (view.ActiveView() is { } active && active.GetComponent<Camera>() == camera)
        {
            Assert.True(System.Numerics.Vector3.Distance(active.Transform.Position, view.Listener.Transform.Position) < 0.01f, "the listener is not at the camera");
        }
    }

    [Fact]
    public void PassWay_replaces_the_camera_set_up_only_where_the_WeChat_bridge_object_exists()
    {
        using (var wechat = new FlightRound(platform: PlatformKind.Wechat, advert: "{\"PassWay\": true}"))
        {
            // The bridge object is built before StartRound so that it is already there when the
            // camera is set up.
            wechat.World.Build(() => new GameObject("WXManager"));
            wechat.StartRound();
            var view = GameObject.Find("FlightCamera")!.GetComponent<FlightView>()!;
            Assert.Equal(new Vector3(14.7f, 3f, 27.7f), view.Offset);
            Assert.Equal(91f, view.GetComponent<Camera>()!.FieldOfView);
        }

        // Has the same advert flag but no bridge object, so the settings must stand: 16 for Z and
        // 65 for the field of view. The test sets no X or Y, so 10 and 0.5 come from the round's
        // own configuration.
        using var other = new FlightRound(new() { ["OffCameraZ"] = "16", ["OffCamearFOV"] = "65" }, advert: "{\"PassWay\": true}");
        other.StartRound();
        var plain = GameObject.Find("FlightCamera")!.GetComponent<FlightView>()!;
        Assert.Equal(new Vector3(10f, 0.5f, 16f), plain.Offset);
        Assert.Equal(65f, plain.GetComponent<Camera>()!.FieldOfView);
    }
}
