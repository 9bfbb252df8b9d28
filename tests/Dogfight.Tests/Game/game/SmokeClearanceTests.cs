/*
 * Measures how much of the view explosion smoke hides, with the SmokeClearance component off and
 * then on. Blow destroys an enemy between the camera and the player, and WorstCover steps through
 * the next second, casting a grid of rays from the camera and testing each against the puffs with
 * Meets. The run with the clearance off proves that the blast is big enough for the second result
 * to mean something.
 */
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Kit;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Game;

public sealed class SmokeClearanceTests
{
    [Fact]
    public void A_plane_blowing_up_in_front_of_the_camera_hides_at_most_a_tenth_of_the_view_and_far_smoke_keeps_its_size()
    {
        using var round = new FlightRound();
        round.StartRound();
        round.Step();
        var field = Battlefield.Existing(round.World)!;
        var clearance = round.World.FindComponent<SmokeClearance>()!;
        var camera = round.World.Find("FlightCamera")!.GetComponent<Camera>()!;
        var player = KitPlayer.Flight!;
        // Stopped and without its control, the player stays put, and 30 frames give the camera
        // time to settle behind it.
        player.Speed = 0;
        player.GetComponent<PlaneControl>()!.Enabled = false;
        round.Step(30);

        // Without the clearance an explosion between the camera and the player fills much of the view.
        clearance.Enabled = false;
        var open = WorstCover(round, camera, () => Blow(round, 6, camera));
        Assert.True(open > 0.25f, $"the test's explosion hides only {open:P0} of the view");

        clearance.Enabled = true;
        // WorstCover counts every puff that is showing, whichever blast it came from, so time
        // passes between the two.
        round.StepSeconds(3f);
        var far = camera.Transform.Position + (camera.Transform.Forward * 600f);
        field.EmitPuff(far, Vector3.Zero, 9f, 9f, 10f, EffectModels.SmokeDark);
        var cleared = WorstCover(round, camera, () => Blow(round, 7, camera));
        Assert.True(cleared <= 0.1f, $"the explosion hides {cleared:P0} of the view");
        // The distant puff is recognised by its exact position, and its scale must still be the 9
        // it was emitted with.
        Assert.Contains(round.World.FindComponents<MeshRenderer>(), r => r.Enabled && r.GameObject.Name == "Puff" && r.Transform.Position == far && r.Transform.LocalScale.X == 9f);
    }

    // An enemy goes down halfway between the camera and the player.
    private static void Blow(FlightRound round, int index, Camera camera)
    {
        var plane = round.Plane(index)!.GetComponent<PlaneFlight>()!;
        plane.Transform.Position = Vector3.Lerp(camera.Transform.Position, KitPlayer.Flight!.Transform.Position, 0.5f);
        plane.Kill();
    }

    // The largest share of the view hidden by puffs over the second after the blast, each puff taken as the ball
    // round it, sampled along rays through a grid of the screen.
    private static float WorstCover(FlightRound round, Camera camera, Action blast)
    {
        // The blast comes before the first step, so the 60 frames measured begin with the one
        // right after it.
        blast();
        var worst = 0f;
        for (var frame = 0; frame < 60; frame++)
        {
            round.Step();
            var balls = round.World.FindComponents<MeshRenderer>()
                .Where(r => r.Enabled && r.GameObject.Name == "Puff")
                .Select(r => (Centre: r.Transform.Position, Radius: r.Transform.LocalScale.X))
                .ToList();
            var screen = round.World.Input.ScreenSize;
            // The distance, in pixels, at which the screen's height spans the field of view: a
            // height of 720 at 60 degrees gives 360 / tan 30°, about 624.
            var focal = screen.Y * 0.5f / MathF.Tan(MathUtil.Rad(camera.FieldOfView) / 2f);
            var eye = camera.Transform.Position;
            var hidden = 0;
            const int columns = 128;
            const int rows = 72;
            for (var row = 0; row < rows; row++)
            {
                for (var column = 0; column < columns; column++)
                {
                    // Rays go through the middle of each cell: on a screen 1280 wide, column 0
                    // gives 5 - 640 = -635 and column 127 gives +635. Y is turned over because
                    // rows count downwards.
                    var x = ((column + 0.5f) / columns * screen.X) - (screen.X / 2f);
                    var y = (screen.Y / 2f) - ((row + 0.5f) / rows * screen.Y);
                    var ray = Vector3.Normalize(Vector3.Transform(new Vector3(x / focal, y / focal, 1f), camera.Transform.Rotation));
                    hidden += balls.Any(b => Meets(eye, ray, b.Centre, b.Radius)) ? 1 : 0;
                }
            }

            // Out of 128 × 72 = 9216 rays, a tenth of the view is about 921.
            worst = MathF.Max(worst, hidden / (float)(columns * rows));
        }

        return worst;
    }

    private static bool Meets(Vector3 eye, Vector3 ray, Vector3 centre, float radius)
    {
        // The ray must have length 1, so that the dot product is the distance to its point nearest
        // the centre. A centre 10 ahead and 3 aside leaves 3 there, so a radius of 4 is hit. An
        // eye inside the ball always counts as covered; otherwise a ball behind the eye does not.
        var to = centre - eye;
        var along = Vector3.Dot(to, ray);
        return to.LengthSquared() <= radius * radius || (along > 0 && (to - (ray * along)).LengthSquared() <= radius * radius);
    }
}
