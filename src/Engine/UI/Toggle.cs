/*
 * Flips its state on a click through the IsOn setter, which stores the value, shows or hides the
 * check mark, then raises the event.
 */
namespace Dogfight.Engine.UI;

/// <summary>An on/off switch; its check mark is shown while on.</summary>
public sealed class Toggle : Component, IClickHandler
{
    private bool isOn;

    public bool Interactable { get; set; } = true;

    public Graphic? CheckMark { get; set; }

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value)
            {
                return;
            }

            isOn = value;
            CheckMark?.GameObject.SetActive(value);
            OnValueChanged?.Invoke(value);
        }
    }

    public event Action<bool>? OnValueChanged;

    void IClickHandler.OnClick(PointerEvent e)
    {
        if (Interactable)
        {
            IsOn = !IsOn;
        }
    }

    /// <summary>
    /// The setter skips an unchanged value, so a toggle still at false needs this to hide its mark.
    /// </summary>
    protected internal override void OnStart() => CheckMark?.GameObject.SetActive(isOn);
}
