/*
 * Checks the layout arithmetic of anchored and stretched panels at several window sizes. Each case
 * works out the expected canvas scale itself, places panels in design units, and compares their
 * `ScreenRect` with those units times the scale.
 */
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Engine.UI;

public sealed class RectTransformTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    [InlineData(1280, 600)]
    [InlineData(800, 900)]
    [InlineData(720, 1280)]
    public void Widgets_keep_their_size_and_their_distance_from_the_edge_they_are_anchored_to_on_any_window(int width, int height)
    {
        using var game = new HeadlessGame();
        var screen = new Vector2(width, height);
        // The design size is 1280×720 for wide windows and 720×1280 for tall ones, and the tighter
        // axis decides. At 1280×600 the scale is min(1, 0.833) = 0.833; at 800×900 it is
        // min(1.111, 0.703) = 0.703.
        var scale = width >= height ? MathF.Min(width / 1280f, height / 720f) : MathF.Min(width / 720f, height / 1280f);
        var canvas = UiFactory.Canvas("Canvas");
        var corner = UiFactory.Panel(canvas.Transform, "Corner", Color.White).Rect
            .Place(new Vector2(1, 1), new Vector2(-20, -10), new Vector2(100, 50), new Vector2(1, 1));
        var bottom = UiFactory.Panel(canvas.Transform, "Bottom", Color.White).Rect
            .Place(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(200, 40), new Vector2(0.5f, 0));
        var inset = UiFactory.Panel(corner.Transform, "Inset", Color.White).Rect
            .Stretch(5, 5, 5, 5);

        var c = corner.ScreenRect(screen);
        Assert.Equal(20 * scale, width - (c.X + c.Width), 2);
        // Offsets point up but screen Y grows downwards, so -10 from the top edge becomes 10 ×
        // scale.
        Assert.Equal(10 * scale, c.Y, 2);
        Assert.Equal(100 * scale, c.Width, 2);
        Assert.Equal(50 * scale, c.Height, 2);

        var b = bottom.ScreenRect(screen);
        Assert.Equal(width / 2f, b.Center.X, 2);
        Assert.Equal(30 * scale, height - (b.Y + b.Height), 2);

        var i = inset.ScreenRect(screen);
        Assert.Equal(c.X + (5 * scale), i.X, 2);
        // Insets of 5 on both sides take 10 off the parent's width.
        Assert.Equal(c.Width - (10 * scale), i.Width, 2);

        var whole = canvas.GetComponent<RectTransform>()!.ScreenRect(screen);
        Assert.Equal(0, whole.X, 2);
        Assert.Equal(0, whole.Y, 2);
        Assert.Equal(width, whole.Width, 2);
        Assert.Equal(height, whole.Height, 2);
    }
}
