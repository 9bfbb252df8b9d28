/*
 * Checks plane spawning by running a FlightRound and reading the objects that end up in its world.
 * Each test builds its own round, with tuning overrides where it needs them, and calls StartRound
 * first. Tests that rely on the scene's own planes also Step before looking them up, while the
 * placement test calls Create on a spawner directly. The tuning statics on EnemySpawner survive
 * NextRound, so one test changes the values between two rounds to see the first ones kept.
 */
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Kit;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Game;

public sealed class SpawnerControllerTests
{
    [Fact]
    public void The_scene_start_creates_1_to_4_from_the_blue_spawner_then_5_to_9_from_the_red_one_tuned_once()
    {
        using var round = new FlightRound(new() { ["OthersHP"] = "77", ["OthersSpeed"] = "30", ["otherRSpeed"] = "1.5" });
        round.StartRound();
        round.Step();

        var planes = round.World.Objects.Where(o => o.GetComponent<PlaneFlight>() is not null).Select(o => o.Name).ToArray();
        // The arrays are compared in order, so this checks the sequence of the world's planes as
        // well as their names.
        Assert.Equal(["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"], planes);
        var friend = GameObject.Find("FriendSpawner")!.Transform.Position;
        var enemy = GameObject.Find("EnemySpawner")!.Transform.Position;
        for (var i = 1; i <= 9; i++)
        {
            var plane = round.Plane(i)!;
            var spawner = i < 5 ? friend : enemy;
            Assert.Equal(i < 5 ? "Friend" : "Enemy", plane.Tag);
            // The role is worked back from the mesh the plane shows, so the roster and the visible
            // model must agree.
            Assert.Equal(round.Roster.GetRole(i), PlaneIndexOfRole(plane));
            var flight = plane.GetComponent<PlaneFlight>()!;
            Assert.Equal((77, 30f, 30f, 1.5f), (flight.HP, flight.Speed, flight.SpeedMax, flight.RotationSpeed));
        }

        Assert.Equal((77, 30f, 1.5f), (EnemySpawner.OthersHP, EnemySpawner.OthersSpeed, EnemySpawner.otherRSpeed));
    }

    [Fact]
    public void Placement_is_within_the_radius_at_the_spawner_height_with_no_rotation()
    {
        using var round = new FlightRound();
        round.StartRound();
        var spawner = GameObject.Find("EnemySpawner")!.GetComponent<EnemySpawner>()!;
        spawner.radius = 10;
        // Positions vary from call to call, so forty are sampled. With radius 10 an offset is a
        // whole number from -10 to 9: the upper end is exclusive. Comparing to three decimals
        // absorbs the float error of the subtraction.
        for (var i = 0; i < 40; i++)
        {
            var plane = spawner.Create(5, 0)!;
            var offset = plane.Transform.Position - spawner.Transform.Position;
            Assert.InRange(offset.X, -10f, 9f);
            Assert.InRange(offset.Z, -10f, 9f);
            Assert.Equal(0f, offset.Y);
            Assert.Equal(MathF.Round(offset.X), offset.X, 3);
            Assert.Equal(Quaternion.Identity, plane.Transform.Rotation);
        }
    }

    [Fact]
    public void The_tuning_statics_are_read_at_the_first_plane_of_the_run_and_kept_for_later_rounds()
    {
        using var round = new FlightRound(new() { ["OthersHP"] = "60", ["bulletNormal"] = "10" });
        round.StartRound();
        round.Step();
        // Both values are in use before the tuning changes: the step made planes with 60 HP, and
        // this shot goes out while bulletNormal is 10.
        round.Plane(1)!.GetComponent<WeaponController>()!.LaunchWeapon(0);

        round.ChangeTuning(new() { ["OthersHP"] = "99", ["bulletNormal"] = "50" });
        round.NextRound();
        round.Step();
        Assert.Equal(60, round.Plane(6)!.GetComponent<PlaneFlight>()!.HP);
        Assert.True(round.Plane(6)!.GetComponent<WeaponController>()!.LaunchWeapon(0));
        var bullet = round.World.Objects.Last(o => o.Name == "Bullet").GetComponent<Projectile>()!;
        Assert.Equal(10, bullet.DamageAmount);
    }

    [Fact]
    public void A_respawn_comes_from_the_side_of_the_entry_after_the_delay_and_never_once_the_round_is_over()
    {
        using var round = new FlightRound(new() { ["DeleySpawnTime"] = "1" });
        round.StartRound();
        round.Step();
        var controller = SpawnerController.Instance!;
        controller.Spawn(3);
        // The delay is 1 second, so 0.9 falls short and the next 0.2 passes it. Spawn leaves the
        // existing plane in place, hence two named "3" afterwards.
        round.StepSeconds(0.9f);
        Assert.Single(round.World.Objects, o => o.Name == "3");
        round.StepSeconds(0.2f);
        var planes = round.World.Objects.Where(o => o.Name == "3").ToArray();
        Assert.Equal(2, planes.Length);
        Assert.All(planes, p => Assert.Equal("Friend", p.Tag));

        // Asked before the end, due after it: dropped when the wait ends; asked after the end: ignored at once.
        controller.Spawn(7);
        UIGamePanel.Instance!.GameOver();
        controller.Spawn(8);
        round.StepSeconds(1.2f);
        // Still being in the game scene shows that the single planes below are not the result of a
        // scene change.
        Assert.Equal(FrameGameScene.Name, round.World.Scenes.CurrentSceneName);
        Assert.Single(round.World.Objects, o => o.Name == "7");
        Assert.Single(round.World.Objects, o => o.Name == "8");
    }

    /// <summary>
    /// First throws when no role has this mesh, so an unknown model fails the test instead of
    /// giving a wrong index.
    /// </summary>
    private static int PlaneIndexOfRole(GameObject plane) =>
        Enumerable.Range(0, Dogfight.Kit.Models.PlaneModels.Count)
            .First(r => Dogfight.Kit.Models.PlaneModels.ForRole(r) == plane.GetComponent<PlaneFlight>()!.Model!.GameObject.GetComponent<MeshRenderer>()!.Mesh);
}
