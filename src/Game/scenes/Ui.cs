using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Game;

/// <summary>Scene code's shorthand for the engine's widget builders, giving back the widget's object.</summary>
public static class Ui
{
    public static GameObject Panel(Transform parent, string name, Color color, float cornerRadius = 0) =>
        UiFactory.Panel(parent, name, color, cornerRadius);

    public static GameObject Label(Transform parent, string name, string text, float size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter) =>
        UiFactory.Label(parent, name, text, size, color, alignment).GameObject;
}
