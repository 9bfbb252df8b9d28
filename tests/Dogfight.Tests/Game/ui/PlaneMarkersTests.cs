/*
 * Flies a round with the player's controls off and checks, in three views from on board, that the
 * edge arrows keep clear of the pull-up warning, the gunsight and the player's own plane. For 40
 * headings it poses the player, scatters the enemies behind it, steps one frame and then reads
 * back what the markers drew. Overlap compares an arrow's box with the other boxes, and OnShape
 * compares it with the triangles of the own plane. Positions must be set before the step, since
 * the markers are read after it.
 */
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Game;
using Dogfight.Kit;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Ui;

public sealed class PlaneMarkersTests
{
    [Theory]
    [InlineData(0)] // the chase view
    [InlineData(1)] // the cockpit
    [InlineData(2)] // beside the wing, where the plane fills the middle as in the chase view
    public void Edge_arrows_never_lie_over_the_warning_the_gunsight_or_the_own_plane_in_a_view_from_on_board(int switches)
    {
        using var round = new FlightRound();
        round.StartRound();
        round.Step();
        for (var i = 0; i < switches; i++)
        {
            KitPlayer.SwitchView(round.World);
        }

        var player = KitPlayer.Flight!;
        // Controls and enemy pilots are switched off so that nothing steers away from the poses
        // set in the loop.
        player.GetComponent<PlaneControl>()!.Enabled = false;
        var markers = round.World.FindComponent<PlaneMarkers>()!;
        var warning = round.World.Find("Warning")!.GetComponent<Text>()!;
        var canvas = Canvas.SizeFor(round.World.Input.ScreenSize);
        // Range(5, 5) gives planes 5 to 9, the side opposite the player's.
        var enemies = Enumerable.Range(5, 5).Select(i => round.Plane(i)!).ToList();
        foreach (var enemy in enemies)
        {
            enemy.GetComponent<AIPilot>()!.Enabled = false;
            enemy.GetComponent<PlaneFlight>()!.Speed = 0;
        }

        // The fixed seed repeats the same enemy directions on every run, so a failing look number
        // can be reproduced.
        var random = new Random(4);
        var checkedArrows = 0;
        var sawNose = false;
        for (var look = 0; look < 40; look++)
        {
            // Low over the sea, nose down towards it, so the pull-up warning shows; the enemies all round, out of view.
            player.Transform.Position = new Vector3(1500, 60, 0);
            // Steps of 9 degrees over 40 looks cover headings 0 to 351, a full circle.
            player.Orient(MathUtil.FromEuler(35f, look * 9f, 0f));
            player.Speed = 45f;
            var at = player.Transform.Position;
            foreach (var enemy in enemies)
            {
                var yaw = (float)(random.NextDouble() * Math.PI * 2);
                var pitch = (float)((random.NextDouble() * 1.9) - 0.3);
                var around = new Vector3(MathF.Cos(pitch) * MathF.Cos(yaw), MathF.Sin(pitch), MathF.Cos(pitch) * MathF.Sin(yaw));
                // The offset has length 150 around a point 200 behind the player, so an enemy is
                // 50 to 350 away and at least 50 behind the nose line's origin.
                enemy.Transform.Position = at - (player.Transform.Forward * 200f) + (around * 150f);
            }

            round.Step();
            Assert.True(warning.Enabled, "the pull-up warning is not showing");
            var keepOff = new List<(string What, RectF Box)>
            {
                ("the warning", warning.Rect.CanvasRect(canvas)),
            };
            if (markers.SightShown)
            {
                // A square of 54 centred on the sight, 27 to each side.
                keepOff.Add(("the gunsight", new RectF(markers.SightAt.X - 27, markers.SightAt.Y - 27, 54, 54)));
            }

            var plane = markers.OwnPlaneShape.ToArray();
            sawNose |= plane.Length > 0;
            for (var i = 0; i < markers.ArrowsShown; i++, checkedArrows++)
            {
                var arrow = markers.ArrowAt(i);
                var box = new RectF(arrow.X - 17, arrow.Y - 17, 34, 34);
                foreach (var (what, other) in keepOff)
                {
                    Assert.False(Overlap(box, other), $"view {switches}, look {look}: an edge arrow at {arrow} lies over {what} {other}");
                }

                Assert.False(OnShape(box, plane), $"view {switches}, look {look}: an edge arrow at {arrow} lies over the own plane");
            }
        }

        // Without arrows the checks inside the loop would never run and the test would pass on
        // nothing.
        Assert.True(checkedArrows > 100, $"only {checkedArrows} arrows showed");
        // After one switch the own plane's shape must appear in at least one look; in the other
        // two views it must stay empty for all 40.
        Assert.Equal(switches == 1, sawNose);
    }

    // Whether a grid of points over the box meets a triangle of the shape.
    private static bool OnShape(RectF box, Vector2[] triangles)
    {
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            // Seven steps each way give 49 points, both edges included; on a box of 34 they lie
            // about 5.7 apart.
            for (var u = 0; u <= 6; u++)
            {
                for (var v = 0; v <= 6; v++)
                {
                    var p = box.Min + new Vector2(box.Width * u / 6f, box.Height * v / 6f);
                    var (a, b, c) = (triangles[i], triangles[i + 1], triangles[i + 2]);
                    var d1 = Cross(b - a, p - a);
                    var d2 = Cross(c - b, p - b);
                    var d3 = Cross(a - c, p - c);
                    // Equal signs mean the point is on the same side of all three edges, whichever
                    // way the triangle winds. A point exactly on an edge gives zero and counts as
                    // outside.
                    if ((d1 > 0 && d2 > 0 && d3 > 0) || (d1 < 0 && d2 < 0 && d3 < 0))
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    /// <summary>
    /// The comparisons are strict, so boxes that only touch, such as 0 to 34 and 34 to 68, do not
    /// overlap.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.Max.X && b.X < a.Max.X && a.Y < b.Max.Y && b.Y < a.Max.Y;
}
