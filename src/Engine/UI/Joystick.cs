using System.Numerics;

namespace Dogfight.Engine.UI;

/// <summary>
/// The on-screen stick: dragging the handle away from the centre gives horizontal and vertical values inside the
/// unit circle; (0, 0) when released or inside the dead zone. Keys and the autoplay driver push values with
/// <see cref="Drive"/>, which holds only while no finger is on the stick.
/// </summary>
public sealed class Joystick : Component, IPressHandler, IDragHandler
{
    private Vector2 pointerValue;
    private Vector2 drivenValue;
    private int activePointer = int.MinValue;

    /// <summary>The handle drawn at the stick's position; moved by the widget.</summary>
    public RectTransform? Handle { get; set; }

    /// <summary>How far the handle travels, as a share of the background's half-size.</summary>
    public float HandleRange { get; set; } = 1f;

    public float DeadZone { get; set; } = 0.05f;

    public bool SnapX { get; set; }

    public bool SnapY { get; set; }

    public bool Held => activePointer != int.MinValue;

    public Vector2 Value
    {
        get
        {
            var raw = Held ? pointerValue : drivenValue;
            if (raw.Length() < DeadZone)
            {
                return Vector2.Zero;
            }

            return new Vector2(SnapX ? Snap(raw.X) : raw.X, SnapY ? Snap(raw.Y) : raw.Y);
        }
    }

    public float Horizontal => Value.X;

    public float Vertical => Value.Y;

    /// <summary>Sets the stick from another input; the value is clamped to the unit circle.</summary>
    public void Drive(Vector2 value) => drivenValue = ClampUnit(value);

    void IPressHandler.OnPress(PointerEvent e)
    {
        activePointer = e.PointerId;
        Follow(e);
    }

    void IPressHandler.OnRelease(PointerEvent e)
    {
        if (e.PointerId != activePointer)
        {
            return;
        }

        activePointer = int.MinValue;
        pointerValue = Vector2.Zero;
        MoveHandle(Vector2.Zero);
    }

    void IDragHandler.OnDrag(PointerEvent e)
    {
        if (e.PointerId == activePointer)
        {
            Follow(e);
        }
    }

    protected internal override void OnFrame()
    {
        if (!Held)
        {
            MoveHandle(drivenValue);
        }
    }

    protected internal override void OnDisable()
    {
        activePointer = int.MinValue;
        pointerValue = Vector2.Zero;
    }

    private static Vector2 ClampUnit(Vector2 v) => v.Length() > 1f ? Vector2.Normalize(v) : v;

    private static float Snap(float v) => v > 0 ? 1f : v < 0 ? -1f : 0f;

    private void Follow(PointerEvent e)
    {
        var rect = GetComponent<RectTransform>();
        if (rect is null)
        {
            return;
        }

        var r = rect.CanvasRect(Canvas.SizeFor(e.ScreenSize));
        var radius = MathF.Max(1f, MathF.Min(r.Width, r.Height) / 2f * HandleRange);
        pointerValue = ClampUnit((e.CanvasPosition - r.Center) / radius);
        MoveHandle(pointerValue);
    }

    private void MoveHandle(Vector2 value)
    {
        var rect = GetComponent<RectTransform>();
        if (Handle is null || rect is null)
        {
            return;
        }

        var size = rect.SizeDelta;
        Handle.AnchoredPosition = value * (MathF.Min(size.X, size.Y) / 2f * HandleRange);
    }
}
