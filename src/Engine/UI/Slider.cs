namespace Dogfight.Engine.UI;

/// <summary>
/// A horizontal slider from 0 to 1: pressing or dragging sets the value from the pointer's place along the
/// slider's rectangle; <see cref="Nudge"/> moves it a step (keys, a gamepad's d-pad). The fill image shows it.
/// </summary>
public sealed class Slider : Component, IPressHandler, IDragHandler
{
    private float value;

    public bool Interactable { get; set; } = true;

    /// <summary>A horizontally filled image showing the value.</summary>
    public Image? Fill { get; set; }

    /// <summary>How far one <see cref="Nudge"/> moves the value.</summary>
    public float Step { get; set; } = 0.1f;

    public float Value
    {
        get => value;
        set
        {
            var v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (Fill is not null)
            {
                Fill.FillAmount = v;
            }

            if (v == this.value)
            {
                return;
            }

            this.value = v;
            OnValueChanged?.Invoke(v);
        }
    }

    public event Action<float>? OnValueChanged;

    /// <summary>Moves the value by <paramref name="steps"/> steps; rounded to the step so repeated nudges land on even marks.</summary>
    public void Nudge(int steps)
    {
        if (Interactable && IsActiveAndEnabled && Step > 0)
        {
            Value = MathF.Round((value + (steps * Step)) / Step) * Step;
        }
    }

    void IPressHandler.OnPress(PointerEvent e) => Follow(e);

    void IPressHandler.OnRelease(PointerEvent e)
    {
    }

    void IDragHandler.OnDrag(PointerEvent e) => Follow(e);

    protected internal override void OnStart()
    {
        if (Fill is not null)
        {
            Fill.FillAmount = value;
        }
    }

    private void Follow(PointerEvent e)
    {
        if (!Interactable || GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }

        var r = rect.CanvasRect(Canvas.SizeFor(e.ScreenSize));
        if (r.Width > 0)
        {
            Value = (e.CanvasPosition.X - r.X) / r.Width;
        }
    }
}
