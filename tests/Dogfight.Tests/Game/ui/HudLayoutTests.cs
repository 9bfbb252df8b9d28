/*
 * Starts a round in wide and tall windows and checks the HUD's geometry by rectangles in canvas
 * units. Widgets must lie inside the canvas and apart from each other, and the arrows at the
 * screen's edge must keep off them. The window size is set before the round starts, so the HUD is
 * laid out for that size. Union and Overlap do the rectangle arithmetic.
 */
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Game;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Ui;

public sealed class HudLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(720, 1280)]
    [InlineData(1080, 2340)]
    public void The_HUD_s_widgets_and_edge_arrows_keep_clear_of_each_other_in_wide_and_tall_windows(int width, int height)
    {
        using var round = new FlightRound();
        round.World.Input.ScreenSize = new Vector2(width, height);
        round.StartRound();
        round.Step(2);
        var canvas = Canvas.SizeFor(round.World.Input.ScreenSize);
        // The shorter side sets the scale: 1920 × 1080 and 1080 × 2340 both give 1.5, while 720 ×
        // 1280 gives 1.
        Assert.Equal(MathF.Min(width, height) / 720f, Canvas.ScaleFor(round.World.Input.ScreenSize), 3);

        RectF Rect(string name) => round.World.Find(name)!.GetComponent<RectTransform>()!.CanvasRect(canvas);
        var stick = round.World.Find("Joystick")!;
        // The stick's direct children may reach beyond its own rectangle, so the area it takes up
        // is the union of them all.
        var stickArea = stick.Transform.Children.Select(c => c.GameObject.GetComponent<RectTransform>()!.CanvasRect(canvas)).Aggregate(Rect("Joystick"), Union);
        // Feed rows are hidden until somebody is shot down. Inactive ones are included so that the
        // space of a full feed is kept free.
        var widgets = new Dictionary<string, RectF>
        {
            ["score board"] = Rect("ScoreBoard"),
            ["view button"] = Rect("ViewButton"),
            ["health bar"] = Rect("Health"),
            ["weapon label"] = Rect("Weapon"),
            ["fire button"] = Rect("FireButton"),
            ["stick"] = stickArea,
            ["kill feed"] = round.World.FindComponents<RectTransform>(includeInactive: true).Where(r => r.Name == "KillFeedRow")
                .Select(r => r.CanvasRect(canvas)).Aggregate(Union),
        };

        foreach (var (name, rect) in widgets)
        {
            Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.Max.X <= canvas.X && rect.Max.Y <= canvas.Y, $"the {name} {rect} leaves the {canvas} screen");
            foreach (var (other, otherRect) in widgets)
            {
                // The ordinal comparison lets a pair through in one order only, so a widget is not
                // tested against itself and no pair is tested twice.
                Assert.True(string.CompareOrdinal(name, other) >= 0 || !Overlap(rect, otherRect), $"the {name} {rect} overlaps the {other} {otherRect}");
            }
        }

        var markers = round.World.FindComponent<PlaneMarkers>()!;
        // 144 steps go once round the circle, 2.5 degrees apart.
        for (var step = 0; step < 144; step++)
        {
            var angle = step * MathF.PI * 2f / 144f;
            var at = PlaneMarkers.ArrowPlace(canvas / 2f, new Vector2(MathF.Cos(angle), MathF.Sin(angle)), canvas, markers.KeepClear);
            // Treats the arrow as an upright square of 34 units centred on its place, whichever
            // way it points.
            var arrow = new RectF(at.X - 17, at.Y - 17, 34, 34);
            Assert.True(arrow.X >= 0 && arrow.Y >= 0 && arrow.Max.X <= canvas.X && arrow.Max.Y <= canvas.Y, $"an edge arrow at {at} leaves the screen");
            // The kill feed is left out: an arrow may cross it.
            foreach (var (name, rect) in widgets.Where(w => w.Key != "kill feed"))
            {
                Assert.False(Overlap(arrow, rect), $"an edge arrow at {at} lies over the {name}");
            }
        }
    }

    private static RectF Union(RectF a, RectF b)
    {
        var min = Vector2.Min(a.Min, b.Min);
        var max = Vector2.Max(a.Max, b.Max);
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: spans 0 to
    /// 10 and 10 to 20 pass.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.Max.X && b.X < a.Max.X && a.Y < b.Max.Y && b.Y < a.Max.Y;
}
