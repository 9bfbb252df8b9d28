using System.Numerics;

namespace Dogfight.Engine.UI;

/// <summary>
/// Anchored placement inside the parent's rectangle. Units are canvas units with y pointing up and (0, 0) at the
/// bottom left, as scene layouts are written; <see cref="ScreenRect"/> turns that into window pixels.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The pivot's offset from the anchors' reference point.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond the distance between the anchors.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Anchors all four corners to a point of the parent: sized and positioned absolutely from it.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches over the parent with margins (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        return this;
    }

    /// <summary>Rectangle in canvas units (y up) for a canvas of the given size, after every scale on the way up.</summary>
    public RectF CanvasRect(Vector2 canvasSize)
    {
        var local = LayoutRect(canvasSize);
        var min = ToCanvas(local.Min, canvasSize);
        var max = ToCanvas(local.Max, canvasSize);
        return new RectF(MathF.Min(min.X, max.X), MathF.Min(min.Y, max.Y), MathF.Abs(max.X - min.X), MathF.Abs(max.Y - min.Y));
    }

    /// <summary>The anchored rectangle in the parent's unscaled layout space.</summary>
    private RectF LayoutRect(Vector2 canvasSize)
    {
        var parentRect = ParentRect?.LayoutRect(canvasSize) ?? new RectF(0, 0, canvasSize.X, canvasSize.Y);
        var aMin = parentRect.Min + ((parentRect.Max - parentRect.Min) * AnchorMin);
        var aMax = parentRect.Min + ((parentRect.Max - parentRect.Min) * AnchorMax);
        var size = aMax - aMin + SizeDelta;
        var pivotPoint = Vector2.Lerp(aMin, aMax, Pivot) + AnchoredPosition;
        var min = pivotPoint - (size * Pivot);
        return new RectF(min.X, min.Y, size.X, size.Y);
    }

    // A point of this rectangle's layout space, scaled about each pivot on the way up to the canvas.
    private Vector2 ToCanvas(Vector2 point, Vector2 canvasSize)
    {
        var layout = LayoutRect(canvasSize);
        var pivotPoint = layout.Min + (new Vector2(layout.Width, layout.Height) * Pivot);
        var scale = Transform.LocalScale;
        var scaled = pivotPoint + ((point - pivotPoint) * new Vector2(scale.X, scale.Y));
        return ParentRect is { } parent ? parent.ToCanvas(scaled, canvasSize) : scaled;
    }

    private RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>Rectangle in window pixels (y down) for a window of the given size.</summary>
    public RectF ScreenRect(Vector2 screenSize)
    {
        var s = Canvas.ScaleFor(screenSize);
        var canvasSize = Canvas.SizeFor(screenSize);
        var r = CanvasRect(canvasSize);
        return new RectF(r.X * s, (canvasSize.Y - r.Y - r.Height) * s, r.Width * s, r.Height * s);
    }

    /// <summary>A window pixel as a point in canvas units (y up).</summary>
    public static Vector2 ScreenToCanvas(Vector2 screenPoint, Vector2 screenSize)
    {
        var s = Canvas.ScaleFor(screenSize);
        var canvasSize = Canvas.SizeFor(screenSize);
        return s <= 0 ? Vector2.Zero : new Vector2(screenPoint.X / s, canvasSize.Y - (screenPoint.Y / s));
    }
}
