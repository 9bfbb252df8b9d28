using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Game;

/// <summary>
/// The strip of key hints over the first round of a run: how to steer, fire, switch the view and pause, for the
/// keyboard and mouse or for a gamepad, whichever is in use. It goes after <see cref="ShownSeconds"/> seconds of game
/// time (a pause holds it) or with the round, and does not come back in later rounds.
/// </summary>
public sealed class KeyHints : Component
{
    public const string ObjectName = "KeyHintsCanvas";

    /// <summary>Game seconds the strip stays up.</summary>
    public const float ShownSeconds = 12f;

    private Action<string>? onSceneLoaded;
    private float left;
    private bool shown;
    private bool gamepad;

    /// <summary>Rounds that have started in this run.</summary>
    public int RoundsSeen { get; private set; }

    public GameObject? Strip { get; private set; }

    public Text? Label { get; private set; }

    public bool Showing => Strip is not null && Strip.ActiveSelf;

    private static readonly Vector2 StripWide = new(0, 128);

    // A tall window lifts the health bar above the stick and the fire button; the strip goes above it there.
    private static readonly Vector2 StripTall = new(0, 488);

    /// <summary>Builds the strip, hidden, on an object of its own that survives scene loads.</summary>
    public static KeyHints Build()
    {
        var canvas = UiFactory.Canvas(ObjectName, PauseOverlay.SortOrder - 100);
        canvas.KeepAcrossScenes();
        var hints = canvas.AddComponent<KeyHints>();
        var strip = ScreenWidgets.Panel(canvas.Transform, "Strip", new Color(8, 14, 34, 190), 20);
        // Low in the middle, above the health bar, where the score board, kill feed and view button never are.
        var stripRect = strip.Rect.Place(new Vector2(0.5f, 0f), StripWide, new Vector2(560, 72));
        canvas.AddComponent<HudLayout>().Add(stripRect, StripWide, StripTall);
        var label = ScreenWidgets.Label(strip.Transform, "Label", ControlsText.KeyboardHints, 22, Color.White);
        label.Rect.Stretch();
        hints.Strip = strip.GameObject;
        hints.Label = label;
        strip.GameObject.SetActive(false);
        return hints;
    }

    protected override void OnCreate()
    {
        onSceneLoaded = OnSceneLoaded;
        GameObject.World.Scenes.SceneLoaded += onSceneLoaded;
    }

    protected override void OnDestroyed()
    {
        if (onSceneLoaded is not null)
        {
            GameObject.World.Scenes.SceneLoaded -= onSceneLoaded;
        }
    }

    protected override void OnFrame()
    {
        if (!shown)
        {
            return;
        }

        var input = GameObject.World.Input;
        if (input.GamepadInUse != gamepad)
        {
            gamepad = input.GamepadInUse;
            Label!.Content = ControlsText.HintsFor(gamepad);
        }

        left -= GameObject.World.Time.DeltaTime;
        if (left <= 0f)
        {
            Hide();
        }
    }

    private void OnSceneLoaded(string scene)
    {
        if (scene != FrameGameScene.Name)
        {
            Hide();
            return;
        }

        if (++RoundsSeen != 1 || Strip is null)
        {
            return;
        }

        gamepad = GameObject.World.Input.GamepadInUse;
        Label!.Content = ControlsText.HintsFor(gamepad);
        left = ShownSeconds;
        shown = true;
        Strip.SetActive(true);
    }

    private void Hide()
    {
        shown = false;
        Strip?.SetActive(false);
    }
}
