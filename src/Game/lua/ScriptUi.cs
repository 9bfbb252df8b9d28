using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>
/// The widgets scripts make under a UI object of theirs: in the screens' own look, placed at the parent's centre
/// until the script places them, and listed on the screen's <see cref="ScriptMadeObjects"/> so they go with it.
/// </summary>
internal static class ScriptUi
{
    public static readonly Vector2 PanelSize = new(400, 300);
    public static readonly Vector2 ButtonSize = new(260, 96);
    public static readonly Vector2 TextSize = new(400, 60);
    public static readonly Vector2 ToggleSize = new(260, 50);
    public static readonly Vector2 SliderSize = new(400, 34);

    /// <summary>Reads the parent (a UI object: a transform, an object or a component of one with a rectangle) and the name.</summary>
    public static (Transform Parent, string Name) Where(ref HostCall c)
    {
        var parent = ObjectOf(ref c, 1, "parent must be a Transform, a GameObject or a component").Transform;
        if (!parent.GameObject.IsAlive)
        {
            throw c.ArgumentError(1, $"parent '{parent.GameObject.Name}' has been destroyed");
        }

        if (parent.GameObject.GetComponent<RectTransform>() is null)
        {
            throw c.ArgumentError(1, $"parent '{parent.GameObject.Name}' is not a UI object (it has no RectTransform)");
        }

        var depth = 1;
        for (var t = parent; t is not null; t = t.Parent)
        {
            if (++depth > ScriptQuotas.MaxUiDepth)
            {
                throw c.ArgumentError(1, $"parent '{parent.GameObject.Name}' is too deep: UI objects a script makes may be at most {ScriptQuotas.MaxUiDepth} levels deep (limit MaxUiDepth)");
            }
        }

        var name = c.String(2, ScriptQuotas.MaxKeyLength);
        if (name.Length == 0 || name.Contains('/', StringComparison.Ordinal))
        {
            throw c.ArgumentError(2, $"name must be 1 to {ScriptQuotas.MaxKeyLength} bytes without '/'");
        }

        return (parent, name);
    }

    /// <summary>The object argument <paramref name="n"/> names: itself, or the object of a transform or component.</summary>
    public static GameObject ObjectOf(ref HostCall c, int n, string refusal) => c.Object<object>(n) switch
    {
        GameObject o => o,
        Component k => k.GameObject,
        Transform t => t.GameObject,
        _ => throw c.ArgumentError(n, refusal),
    };

    /// <summary>Checks the machine's room, builds the widget and lists its object for the screen.</summary>
    public static T Make<T>(ref HostCall c, Func<Transform, string, T> build)
        where T : Component
    {
        var (parent, name) = Where(ref c);
        var list = ScriptMadeObjects.For(parent.GameObject.World);
        list.CheckRoom(c.Machine, c.Name);
        var made = build(parent, name);
        list.Add(c.Machine, made.GameObject);
        return made;
    }

    public static Image Panel(Transform parent, string name)
    {
        var panel = UiFactory.Panel(parent, name, new Color(20, 40, 90, 200), 24);
        panel.Rect.SizeDelta = PanelSize;
        return panel;
    }

    public static Image Picture(Transform parent, string name, Sprite? sprite)
    {
        var image = UiFactory.Panel(parent, name, Color.White, catchesPointers: false);
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.Rect.SizeDelta = sprite is null ? new Vector2(100, 100) : new Vector2(sprite.Width, sprite.Height);
        return image;
    }

    public static Text Label(Transform parent, string name, string text)
    {
        var label = ScreenWidgets.Label(parent, name, text, 32, Color.White);
        label.Rect.SizeDelta = TextSize;
        return label;
    }

    /// <summary>A button as the screens' own: a lip, a face with its gloss, and the label; resizing keeps its proportions.</summary>
    public static Button Button(Transform parent, string name, string text)
    {
        var button = ScreenWidgets.Button(parent, name, text, ScreenWidgets.Sky, Color.White, 40, new Vector2(0.5f, 0.5f), Vector2.Zero, ButtonSize);
        var gloss = button.Transform.Find("Face/Gloss")!.GameObject.GetComponent<RectTransform>()!;
        gloss.AnchorMin = new Vector2(0, 0.55f);
        gloss.AnchorMax = Vector2.One;
        gloss.SizeDelta = new Vector2(-20, -6);
        gloss.AnchoredPosition = new Vector2(0, -3);
        return button;
    }

    /// <summary>A check box and its label in one row; a press anywhere on the row switches it.</summary>
    public static Toggle Toggle(Transform parent, string name, string text, bool isOn)
    {
        var row = UiFactory.Panel(parent, name, new Color(0, 0, 0, 0));
        row.Rect.SizeDelta = ToggleSize;
        var box = ScreenWidgets.Panel(row.Transform, "Box", new Color(0, 0, 0, 150), 8);
        box.Rect.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(44, 44), new Vector2(0, 0.5f));
        var check = ScreenWidgets.Panel(box.Transform, "Check", ScreenWidgets.Gold, 5);
        check.Rect.Stretch(9, 9, 9, 9);
        ScreenWidgets.Label(row.Transform, "Label", text, 30, Color.White, TextAlignment.MiddleLeft).Rect.Stretch(58, 0, 0, 0);
        var toggle = row.GameObject.AddComponent<Toggle>();
        toggle.CheckMark = check;
        toggle.IsOn = isOn;
        check.GameObject.SetActive(isOn);
        return toggle;
    }

    public static Slider Slider(Transform parent, string name, float value)
    {
        var track = UiFactory.Panel(parent, name, new Color(0, 0, 0, 150), 14);
        track.Rect.SizeDelta = SliderSize;
        var fill = ScreenWidgets.Panel(track.Transform, "Fill", ScreenWidgets.Sky, 12);
        fill.Rect.Stretch(3, 3, 3, 3);
        fill.FillMethod = FillMethod.Horizontal;
        var slider = track.GameObject.AddComponent<Slider>();
        slider.Fill = fill;
        slider.Value = value;
        return slider;
    }

    /// <summary>A coordinate or size a script passes: finite and at most <see cref="ScriptQuotas.MaxUiExtent"/> canvas units either way.</summary>
    public static float Extent(ref HostCall c, int n)
    {
        var v = c.Number(n);
        return double.IsFinite(v) && Math.Abs(v) <= ScriptQuotas.MaxUiExtent
            ? (float)v
            : throw c.ArgumentError(n, $"must be a finite number from -{ScriptQuotas.MaxUiExtent} to {ScriptQuotas.MaxUiExtent}");
    }

    /// <summary>A fraction of the parent (anchor, pivot, slider value): 0 to 1.</summary>
    public static float Fraction(ref HostCall c, int n)
    {
        var v = c.Number(n);
        return v is >= 0 and <= 1 ? (float)v : throw c.ArgumentError(n, "must be a number from 0 to 1");
    }
}
