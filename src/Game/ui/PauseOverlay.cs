using System.Globalization;
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Game;

/// <summary>
/// The pause overlay, a layer of its own over every screen (below the host's adverts, which it leaves as they are).
/// Esc or a gamepad's Start opens it and closes it again. While it is open the game's time stands still (so do
/// routines and timers waiting on game seconds, the round's HUD and the countdowns of host adverts on screen), the
/// music is lowered and the game's own controls are ignored. It offers resume, back to the start screen (a round in
/// play is abandoned, nothing credited), quit, the music and effect volumes with a mute, and the controls of the
/// input in use.
/// </summary>
public sealed class PauseOverlay : Component
{
    public const string ObjectName = "PauseCanvas";

    /// <summary>Under the host adverts' layer (1000), above every screen's canvas.</summary>
    public const int SortOrder = 900;

    /// <summary>Opacity of the shade over the screen: what is under it keeps a fiftieth of its contrast.</summary>
    public const byte Shade = 250;

    private static readonly PerGame<PauseOverlay?> Cached = new();

    private SoundVolumes volumes = SoundVolumes.InMemory();
    private float timeScaleBefore = 1f;
    private bool resumeWhenLoaded;
    private bool listGamepad;
    private Action<string>? onSceneLoaded;

    /// <summary>The overlay, when one exists in the current world.</summary>
    public static PauseOverlay? Instance => FindCached(ref Cached.Value, ObjectName);

    public bool IsOpen { get; private set; }

    public GameObject? Root { get; private set; }

    public Button? ResumeButton { get; private set; }

    public Button? StartScreenButton { get; private set; }

    public Button? QuitButton { get; private set; }

    public Slider? MusicSlider { get; private set; }

    public Slider? EffectsSlider { get; private set; }

    public Toggle? MuteToggle { get; private set; }

    public Text? ControlsList { get; private set; }

    /// <summary>Builds the overlay, closed, on its own object that survives scene loads.</summary>
    public static PauseOverlay Build(SoundVolumes volumes)
    {
        var canvas = UiFactory.Canvas(ObjectName, SortOrder);
        canvas.KeepAcrossScenes();
        var overlay = canvas.AddComponent<PauseOverlay>();
        overlay.volumes = volumes;
        Cached.Value = overlay;

        // Dark enough that no text of the screen under it reads through (a panel's, a dialog's), while the picture
        // still shows where the game stands; the card itself hides what is under it.
        var root = UiFactory.Panel(canvas.Transform, "Overlay", new Color(6, 10, 24, Shade));
        root.Rect.Stretch();
        overlay.Root = root.GameObject;

        var card = ScreenWidgets.Panel(root.Transform, "Card", new Color(24, 30, 58), 26);
        card.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 45), new Vector2(820, 540));
        var title = ScreenWidgets.Label(card.Transform, "Title", "暂停", 56, ScreenWidgets.Gold);
        title.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -56), new Vector2(400, 80));

        overlay.MusicSlider = VolumeRow(card.Transform, "Music", "音乐", 150, volumes.Music, v => volumes.Music = v);
        overlay.EffectsSlider = VolumeRow(card.Transform, "Effects", "音效", 80, volumes.Effects, v => volumes.Effects = v);
        overlay.MuteToggle = MuteRow(card.Transform, volumes);

        var list = ScreenWidgets.Label(card.Transform, "Controls", ControlsText.Keyboard, 21, new Color(210, 222, 245));
        list.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -90), new Vector2(780, 80));
        overlay.ControlsList = list;

        overlay.ResumeButton = ActionButton(card.Transform, "ResumeButton", "继续", ScreenWidgets.Gold, ScreenWidgets.Ink, overlay.Resume);
        overlay.StartScreenButton = ActionButton(card.Transform, "StartScreenButton", "返回开始界面", ScreenWidgets.Sky, Color.White, overlay.BackToStart);
        overlay.QuitButton = ActionButton(card.Transform, "QuitButton", "退出游戏", ScreenWidgets.Danger, Color.White, overlay.QuitGame);

        root.GameObject.SetActive(false);
        return overlay;
    }

    /// <summary>Pauses the game and shows the overlay; does nothing when it is already open.</summary>
    public void Open()
    {
        if (IsOpen || Root is null)
        {
            return;
        }

        var world = GameObject.World;
        if (!resumeWhenLoaded)
        {
            timeScaleBefore = world.Time.TimeScale;
        }

        resumeWhenLoaded = false;
        world.Time.TimeScale = 0f;
        world.Time.Paused = true;
        IsOpen = true;
        if (Sound.Instance is { } sound)
        {
            sound.MusicLowered = true;
        }

        // Back to the start screen only means something away from it, once the start-up chain has got there.
        var scene = world.Scenes.CurrentSceneName;
        var offerStart = scene is not (FrameStartScene.Name or LaunchScene.Name or "");
        StartScreenButton!.GameObject.SetActive(offerStart);
        LayOutButtons(offerStart);
        listGamepad = world.Input.GamepadInUse;
        ControlsList!.Content = ControlsText.ListFor(listGamepad);
        MusicSlider!.Value = volumes.Music;
        EffectsSlider!.Value = volumes.Effects;
        MuteToggle!.IsOn = volumes.Muted;
        Root.SetActive(true);
        FocusNavigator.Instance?.Focus(ResumeButton);
        Log.Info($"Pause: on in {scene}");
    }

    /// <summary>Closes the overlay; the game goes on where it stood.</summary>
    public void Resume()
    {
        if (!IsOpen)
        {
            return;
        }

        Close();
        GameObject.World.Time.TimeScale = timeScaleBefore;
        GameObject.World.Time.Paused = false;
        Log.Info("Pause: off");
    }

    /// <summary>
    /// Goes to the start screen. A round in play is abandoned first: it credits nothing and shows no end screen.
    /// The game stays still until the start screen is there, so nothing of the round happens in between.
    /// </summary>
    public void BackToStart()
    {
        if (!IsOpen)
        {
            return;
        }

        var world = GameObject.World;
        if (world.Scenes.CurrentSceneName == FrameGameScene.Name)
        {
            UIGamePanel.Instance?.Abandon();

            // The round turned the sound manager's ear off for its camera; the end screen would turn it back on.
            if (Sound.Instance?.GetComponent<AudioListener>() is { } listener)
            {
                listener.Enabled = true;
            }
        }

        Close();
        resumeWhenLoaded = true;
        Log.Info($"Pause: back to the start screen from {world.Scenes.CurrentSceneName}");
        GameSceneManager.Instance.LoadScene(SceneKey.Start);
    }

    /// <summary>Ends the program normally.</summary>
    public void QuitGame()
    {
        volumes.Save();
        Log.Info("Pause: quit");
        GameObject.World.Quit();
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
        var input = GameObject.World.Input;
        if (input.WasPressed(Key.Escape) || input.WasPressed(GamepadButton.Start))
        {
            if (IsOpen)
            {
                Resume();
            }
            else
            {
                Open();
            }
        }
        else if (IsOpen && input.WasPressed(GamepadButton.B))
        {
            Resume();
        }

        if (IsOpen && input.GamepadInUse != listGamepad)
        {
            listGamepad = input.GamepadInUse;
            ControlsList!.Content = ControlsText.ListFor(listGamepad);
        }
    }

    protected override void OnQuit() => volumes.Save();

    private static Slider VolumeRow(Transform card, string name, string label, float y, float value, Action<float> changed)
    {
        var text = ScreenWidgets.Label(card, name + "Label", label, 30, Color.White, TextAlignment.MiddleLeft);
        text.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(-260, y), new Vector2(160, 50));

        var track = UiFactory.Panel(card, name + "Slider", new Color(0, 0, 0, 150), 14);
        track.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(40, y), new Vector2(400, 34));
        var fill = ScreenWidgets.Panel(track.Transform, "Fill", ScreenWidgets.Sky, 12);
        fill.Rect.Stretch(3, 3, 3, 3);
        fill.FillMethod = FillMethod.Horizontal;

        var percent = ScreenWidgets.Label(card, name + "Percent", Percent(value), 26, Color.White);
        percent.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(315, y), new Vector2(110, 50));

        var slider = track.GameObject.AddComponent<Slider>();
        slider.Fill = fill;
        slider.Value = value;
        slider.OnValueChanged += v =>
        {
            percent.Content = Percent(v);
            changed(v);
        };
        return slider;
    }

    private static Toggle MuteRow(Transform card, SoundVolumes volumes)
    {
        var box = UiFactory.Panel(card, "MuteToggle", new Color(0, 0, 0, 150), 8);
        box.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(-240, 10), new Vector2(44, 44));
        var check = ScreenWidgets.Panel(box.Transform, "Check", ScreenWidgets.Gold, 5);
        check.Rect.Stretch(9, 9, 9, 9);
        var label = ScreenWidgets.Label(card, "MuteLabel", "静音", 30, Color.White, TextAlignment.MiddleLeft);
        label.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(-130, 10), new Vector2(160, 50));
        var toggle = box.GameObject.AddComponent<Toggle>();
        toggle.CheckMark = check;
        toggle.IsOn = volumes.Muted;
        check.GameObject.SetActive(volumes.Muted);
        toggle.OnValueChanged += on => volumes.Muted = on;
        return toggle;
    }

    private static Button ActionButton(Transform card, string name, string label, Color face, Color text, Action click)
    {
        var o = ScreenWidgets.Button(card, name, label, face, text, 30, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(230, 82));
        o.OnClick += click;
        return o;
    }

    private static string Percent(float v) => string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(v * 100f):0}%");

    // Two or three buttons in a row along the card's foot, centred either way.
    private void LayOutButtons(bool withStart)
    {
        var row = withStart ? new[] { ResumeButton!, StartScreenButton!, QuitButton! } : [ResumeButton!, QuitButton!];
        const float spacing = 260f;
        var first = -(row.Length - 1) * spacing / 2f;
        for (var i = 0; i < row.Length; i++)
        {
            row[i].Rect.AnchoredPosition = new Vector2(first + (i * spacing), 70);
        }
    }

    private void Close()
    {
        IsOpen = false;
        Root?.SetActive(false);
        if (Sound.Instance is { } sound)
        {
            sound.MusicLowered = false;
        }

        volumes.Save();
    }

    private void OnSceneLoaded(string scene)
    {
        if (resumeWhenLoaded)
        {
            resumeWhenLoaded = false;
            GameObject.World.Time.TimeScale = timeScaleBefore;
            GameObject.World.Time.Paused = false;
        }
    }
}
