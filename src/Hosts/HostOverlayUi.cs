using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Hosts;

/// <summary>
/// The widgets every host stand-in builds its overlays from in code (the hosts have no scenes of their own); each
/// host adds only its own look and mark on top.
/// </summary>
internal static class HostOverlayUi
{
    public static GameObject Panel(Transform parent, string name, Color color, float cornerRadius = 0, bool catchesPointers = true) =>
        UiFactory.Panel(parent, name, color, cornerRadius, catchesPointers);

    public static Text Label(Transform parent, string name, string text, float size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter) =>
        UiFactory.Label(parent, name, text, size, color, alignment);

    /// <summary>A rounded panel with a centred label that runs <paramref name="onClick"/> when pressed.</summary>
    public static Button Button(Transform parent, string name, string text, Color color, Color textColor, Action onClick, float fontSize, float cornerRadius)
    {
        var o = Panel(parent, name, color, cornerRadius);
        Rect(Label(o.Transform, "Label", text, fontSize, textColor)).Stretch();
        var button = o.AddComponent<Button>();
        button.OnClick += onClick;
        return button;
    }

    public static RectTransform Rect(GameObject o) => o.GetComponent<RectTransform>()!;

    public static RectTransform Rect(Component c) => c.GetComponent<RectTransform>()!;
}
