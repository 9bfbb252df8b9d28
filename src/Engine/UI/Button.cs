namespace Dogfight.Engine.UI;

/// <summary>
/// A pressable widget's behaviour; its look is whatever graphics its object carries (see <see cref="UiFactory"/>).
/// Clicks run the <see cref="OnClick"/> listeners in the order they were added.
/// </summary>
public sealed class Button : Component, IClickHandler, IPressHandler
{
    /// <summary>The rectangle presses land in.</summary>
    public RectTransform Rect =>
        GetComponent<RectTransform>() ?? throw new InvalidOperationException($"Button on '{Name}' has no RectTransform.");

    public bool Interactable { get; set; } = true;

    public event Action? OnClick;

    public event Action<PointerEvent>? Pressed;

    public event Action<PointerEvent>? Released;

    /// <summary>Clicks the button as a pointer would (keyboard, autoplay, scripts).</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled)
        {
            OnClick?.Invoke();
        }
    }

    public void RemoveAllListeners() => OnClick = null;

    void IClickHandler.OnClick(PointerEvent e) => Click();

    void IPressHandler.OnPress(PointerEvent e)
    {
        if (Interactable)
        {
            Pressed?.Invoke(e);
        }
    }

    void IPressHandler.OnRelease(PointerEvent e)
    {
        if (Interactable)
        {
            Released?.Invoke(e);
        }
    }
}
