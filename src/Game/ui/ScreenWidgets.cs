using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Game;

/// <summary>
/// The game screens' look over the engine's widgets: chunky rounded buttons with a pressed-in lip, decoration
/// panels and outlined labels. Host overlays keep their own, plainer look.
/// </summary>
public static class ScreenWidgets
{
    public static readonly Color Ink = new(28, 32, 56);
    public static readonly Color Gold = new(255, 196, 36);
    public static readonly Color Sky = new(64, 156, 255);

    /// <summary>Face of buttons that close or quit.</summary>
    public static readonly Color Danger = new(236, 72, 84);

    public static Color Darker(Color c, float by) => Color.Lerp(c, Color.Black, by) with { A = c.A };

    public static Color Lighter(Color c, float by) => Color.Lerp(c, Color.White, by) with { A = c.A };

    /// <summary>A pressable button with <see cref="ButtonClickScale"/>: a darker lip under a face with the label.</summary>
    public static Button Button(Transform parent, string name, string label, Color face, Color textColor, float fontSize, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var radius = MathF.Min(size.X, size.Y) * 0.3f;
        var lip = UiFactory.Panel(parent, name, Darker(face, 0.35f), radius);
        lip.Rect.Place(anchor, position, size);

        var top = Panel(lip.Transform, "Face", face, radius);
        top.Rect.Stretch(0, 8, 0, 0);
        Panel(top.Transform, "Gloss", Lighter(face, 0.35f), radius * 0.8f).Rect.Stretch(10, (size.Y - 8) * 0.55f, 10, 6);

        var text = Label(top.Transform, "Label", label, fontSize, textColor);
        text.Rect.Stretch();

        // Dark ink on a bright face reads best clean; light text keeps a rim in the face's own deep tone.
        var outline = text.GetComponent<Outline>()!;
        if (textColor.R + textColor.G + textColor.B < 300)
        {
            outline.Enabled = false;
        }
        else
        {
            outline.EffectColor = Darker(face, 0.45f);
        }

        var button = lip.GameObject.AddComponent<Button>();
        lip.GameObject.AddComponent<ButtonClickScale>();
        return button;
    }

    /// <summary>A decoration panel: presses go through to the button or card underneath.</summary>
    public static Image Panel(Transform parent, string name, Color color, float cornerRadius = 0) =>
        UiFactory.Panel(parent, name, color, cornerRadius, catchesPointers: false);

    /// <summary>A label with a dark outline so it reads on any background.</summary>
    public static Text Label(Transform parent, string name, string text, float size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var label = UiFactory.Label(parent, name, text, size, color, alignment);
        var outline = label.GameObject.AddComponent<Outline>();
        outline.EffectColor = new Color(0, 0, 0, 110);
        outline.EffectDistance = new Vector2(2, -2);
        return label;
    }
}
