using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Hosts.QuickGame;

/// <summary>The host's own look on top of the engine's widgets: its colours, its buttons and its mark.</summary>
internal static class QuickGameOverlay
{
    public static readonly Color HostBlue = new(38, 110, 246);
    public static readonly Color Dim = new(6, 8, 16, 225);
    public static readonly Color Card = new(248, 249, 252);
    public static readonly Color Ink = new(30, 34, 48);

    public static Button Button(Transform parent, string name, string text, Color color, Color textColor, Action onClick, float fontSize = 28) =>
        UiFactory.Button(parent, name, text, color, textColor, onClick, fontSize, 14);

    /// <summary>The mark every host widget carries: "广告" on adverts, the platform's name on its own dialogs.</summary>
    public static void Mark(Transform parent, string text, Vector2 anchor, Vector2 offset, Color? color = null)
    {
        var chip = UiFactory.Panel(parent, "HostMark", color ?? new Color(250, 173, 20), 6, catchesPointers: false);
        chip.Rect.Place(anchor, offset, new Vector2(34 + (text.Length * 22), 30), anchor);
        UiFactory.Label(chip.Transform, "Label", text, 20, Color.Black).Rect.Stretch();
    }

    /// <summary>Host texts in log lines are cut short, so a malformed message cannot flood the log.</summary>
    public static string Shorten(string? text) => text is null ? "(none)" : text.Length <= 120 ? text : text[..120] + "…";
}
