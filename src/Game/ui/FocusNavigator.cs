using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Game;

/// <summary>
/// Moves through the screens' buttons with a gamepad: the d-pad moves a visible focus frame to the nearest button in
/// that direction, A presses it; on a slider left and right change its value. It works on what is not covered by a
/// full-screen layer (a dialog's backdrop, the pause overlay, a host's full-screen advert), shows only while the
/// gamepad is the input in use, and stands aside during a round, where A fires, unless the pause overlay or a
/// host's advert covers it.
/// </summary>
public sealed class FocusNavigator : Component
{
    public const string ObjectName = "FocusCanvas";

    private const float Margin = 8f;

    private static readonly PerGame<FocusNavigator?> Cached = new();

    private readonly List<Graphic> graphics = [];
    private readonly List<Canvas> canvases = [];
    private readonly List<Component> candidates = [];
    private Canvas? ownCanvas;

    public static FocusNavigator? Instance => FindCached(ref Cached.Value, ObjectName);

    /// <summary>The widget that A presses; null when nothing is focused.</summary>
    public Component? Focused { get; private set; }

    /// <summary>The frame drawn around the focused widget.</summary>
    public RectTransform? Frame { get; private set; }

    /// <summary>Builds the navigator and its frame on an object of its own that survives scene loads.</summary>
    public static FocusNavigator Build()
    {
        var canvas = UiFactory.Canvas(ObjectName, PauseOverlay.SortOrder + 50);
        canvas.KeepAcrossScenes();
        var navigator = canvas.AddComponent<FocusNavigator>();
        navigator.ownCanvas = canvas.GetComponent<Canvas>();
        Cached.Value = navigator;

        var frame = new GameObject("Frame", canvas.Transform);
        var rect = frame.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        Edge(frame.Transform, "Top", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 6));
        Edge(frame.Transform, "Bottom", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 6));
        Edge(frame.Transform, "Left", new Vector2(0, 0), new Vector2(0, 1), new Vector2(6, 0));
        Edge(frame.Transform, "Right", new Vector2(1, 0), new Vector2(1, 1), new Vector2(6, 0));
        frame.SetActive(false);
        navigator.Frame = rect;
        return navigator;
    }

    /// <summary>Puts the focus on a widget (the pause overlay's resume button when it opens).</summary>
    public void Focus(Component? widget) => Focused = widget;

    protected override void OnFrame()
    {
        var world = GameObject.World;
        var input = world.Input;
        if (!input.GamepadInUse)
        {
            ShowFrame(false);
            return;
        }

        var cover = CollectCandidates(world, input.ScreenSize);
        if (world.Scenes.CurrentSceneName == FrameGameScene.Name && !world.Time.Paused && cover < PauseOverlay.SortOrder)
        {
            ShowFrame(false);
            return;
        }

        if (Focused is not null && !candidates.Contains(Focused))
        {
            Focused = null;
        }

        var direction = Pressed(input);
        var press = input.WasPressed(GamepadButton.A);
        if (Focused is null && (direction != Vector2.Zero || press))
        {
            Focused = Largest();
            press = false;
        }
        else if (Focused is Slider slider && direction.X != 0)
        {
            slider.Nudge((int)direction.X);
        }
        else if (Focused is not null && direction != Vector2.Zero)
        {
            Focused = Nearest(Focused, direction) ?? Focused;
        }

        if (press && Focused is not null)
        {
            Activate(Focused);
        }

        Place(world.Input.ScreenSize);
    }

    private static void Edge(Transform frame, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size)
    {
        var edge = ScreenWidgets.Panel(frame, name, ScreenWidgets.Gold, 3);
        var r = edge.Rect;
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.SizeDelta = size;
        r.AnchoredPosition = Vector2.Zero;
    }

    private static Vector2 Pressed(InputState input)
    {
        var d = Vector2.Zero;
        if (input.WasPressed(GamepadButton.DpadUp))
        {
            d.Y += 1;
        }

        if (input.WasPressed(GamepadButton.DpadDown))
        {
            d.Y -= 1;
        }

        if (input.WasPressed(GamepadButton.DpadLeft))
        {
            d.X -= 1;
        }

        if (input.WasPressed(GamepadButton.DpadRight))
        {
            d.X += 1;
        }

        return d;
    }

    private static void Activate(Component widget)
    {
        switch (widget)
        {
            case Button button:
                button.Click();
                break;
            case Toggle { Interactable: true } toggle:
                toggle.IsOn = !toggle.IsOn;
                break;
        }
    }

    private static bool Pressable(Component c) => c switch
    {
        Button b => b.Interactable && b.IsActiveAndEnabled,
        Toggle t => t.Interactable && t.IsActiveAndEnabled,
        Slider s => s.Interactable && s.IsActiveAndEnabled,
        _ => false,
    };

    private static Canvas? CanvasOf(Component c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { } canvas)
            {
                return canvas;
            }
        }

        return null;
    }

    private static Vector2 CentreOf(Component c) =>
        c.GetComponent<RectTransform>() is { } r ? r.CanvasRect(Canvas.ReferenceSize).Center : Vector2.Zero;

    private static float Area(Component c)
    {
        var r = c.GetComponent<RectTransform>()?.CanvasRect(Canvas.ReferenceSize);
        return r is { } rect ? rect.Width * rect.Height : 0f;
    }

    // The pressable widgets the player can reach, in drawing order: a layer that covers the whole screen and
    // catches pointers (a dialog's backdrop, the pause overlay, a host's full-screen advert) hides everything
    // beneath it, while smaller layers (a banner advert) add their buttons to those of the screen, except over the
    // pause overlay, which they are not part of. Returns the sort order of the topmost covering canvas.
    private int CollectCandidates(World world, Vector2 screen)
    {
        candidates.Clear();
        UiTree.CollectGraphics(world, graphics, canvases);
        var pauseCanvas = world.Time.Paused ? PauseOverlay.Instance?.GetComponent<Canvas>() : null;
        var cover = int.MinValue;
        foreach (var g in graphics)
        {
            if (g.RaycastTarget && g.TryGetRect(out var rect) && Covers(rect.ScreenRect(screen), screen))
            {
                candidates.Clear();
                cover = CanvasOf(g)?.SortOrder ?? int.MinValue;
            }

            var owner = g.GameObject;
            Component? widget = owner.GetComponent<Button>();
            widget ??= owner.GetComponent<Toggle>();
            widget ??= owner.GetComponent<Slider>();
            if (widget is null || !Pressable(widget) || candidates.Contains(widget) || CanvasOf(widget) is not { } canvas || canvas == ownCanvas)
            {
                continue;
            }

            if (pauseCanvas is null || canvas == pauseCanvas || cover > pauseCanvas.SortOrder)
            {
                candidates.Add(widget);
            }
        }

        graphics.Clear();
        return cover;
    }

    private static bool Covers(RectF r, Vector2 screen) =>
        r.X <= 1f && r.Y <= 1f && r.X + r.Width >= screen.X - 1f && r.Y + r.Height >= screen.Y - 1f;

    private Component? Largest()
    {
        Component? best = null;
        var bestArea = -1f;
        foreach (var c in candidates)
        {
            var area = c is Button ? Area(c) : 0f;
            if (area > bestArea)
            {
                best = c;
                bestArea = area;
            }
        }

        return best;
    }

    // The nearest widget whose centre lies within about 70 degrees either side of the direction, weighing sideways distance double.
    private Component? Nearest(Component from, Vector2 direction)
    {
        var origin = CentreOf(from);
        var axis = Vector2.Normalize(direction);
        Component? best = null;
        var bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (c == from)
            {
                continue;
            }

            var offset = CentreOf(c) - origin;
            var along = Vector2.Dot(offset, axis);
            var across = MathF.Abs((offset.X * axis.Y) - (offset.Y * axis.X));
            if (along <= 0.5f || across > along * 3f)
            {
                continue;
            }

            var score = along + (2f * across);
            if (score < bestScore)
            {
                best = c;
                bestScore = score;
            }
        }

        return best;
    }

    private void Place(Vector2 screen)
    {
        if (Focused?.GetComponent<RectTransform>() is not { } target || Frame is null)
        {
            ShowFrame(false);
            return;
        }

        var r = target.CanvasRect(Canvas.SizeFor(screen));
        Frame.AnchoredPosition = new Vector2(r.X - Margin, r.Y - Margin);
        Frame.SizeDelta = new Vector2(r.Width + (2 * Margin), r.Height + (2 * Margin));
        ShowFrame(true);
    }

    private void ShowFrame(bool shown)
    {
        if (Frame is not null && Frame.GameObject.ActiveSelf != shown)
        {
            Frame.GameObject.SetActive(shown);
        }
    }
}
