namespace Dogfight.Engine.UI;

/// <summary>A pressable widget. Clicks run the <see cref="OnClick"/> listeners in the order they were added.</summary>
public sealed class Button : Component, IClickHandler, IPressHandler
{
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
