namespace Dogfight.Engine.UI;

/// <summary>Told when a pointer goes down on the widget and when that pointer comes up again.</summary>
public interface IPressHandler
{
    void OnPress(PointerEvent e);

    void OnRelease(PointerEvent e);
}
