using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Hosts.QuickGame;

/// <summary>Builds the host's own widgets in code, each marked as the host's, on the host object's canvas above every scene.</summary>
internal static class QuickGameOverlay
{
    public static readonly Color HostBlue = new(38, 110, 246);
    public static readonly Color Dim = new(6, 8, 16, 225);
    public static readonly Color Card = new(248, 249, 252);
    public static readonly Color Ink = new(30, 34, 48);

    public static GameObject Panel(Transform parent, string name, Color color, float cornerRadius = 0, bool catchesPointers = true) =>
        UiFactory.Panel(parent, name, color, cornerRadius, catchesPointers);

    public static Text Label(Transform parent, string name, string text, float size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter) =>
        UiFactory.Label(parent, name, text, size, color, alignment);

    public static Button Button(Transform parent, string name, string text, Color color, Color textColor, Action onClick, float fontSize = 28)
    {
        var o = Panel(parent, name, color, 14);
        Rect(Label(o.Transform, "Label", text, fontSize, textColor)).Stretch();
        var button = o.AddComponent<Button>();
        button.OnClick += onClick;
        return button;
    }

    /// <summary>The mark every host widget carries: "广告" on adverts, the platform's name on its own dialogs.</summary>
    public static void Mark(Transform parent, string text, Vector2 anchor, Vector2 offset, Color? color = null)
    {
        var chip = Panel(parent, "HostMark", color ?? new Color(250, 173, 20), 6, catchesPointers: false);
        Rect(chip).Place(anchor, offset, new Vector2(34 + (text.Length * 22), 30), anchor);
        Rect(Label(chip.Transform, "Label", text, 20, Color.Black)).Stretch();
    }

    public static RectTransform Rect(GameObject o) => o.GetComponent<RectTransform>()!;

    public static RectTransform Rect(Component c) => c.GetComponent<RectTransform>()!;

    /// <summary>Host texts in log lines are cut short, so a malformed message cannot flood the log.</summary>
    public static string Shorten(string? text) => text is null ? "(none)" : text.Length <= 120 ? text : text[..120] + "…";
}
