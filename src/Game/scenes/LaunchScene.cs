/*
 * Builds the opening world in one pass, all of it through Build. It creates the manager components
 * and fills their fields from GameSettings.Current, then the sound object, the overlays, a camera
 * and, through BuildCanvas, the loading screen. The sound manager has to come before the overlays,
 * because the pause overlay is handed that manager's volume store.
 */
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Game;

/// <summary>The first scene: the persistent managers under their names, and the loading screen on "Canvas".</summary>
public static class LaunchScene
{
    public const string Name = "Launch";

    /// <summary>The loading screen's first line.</summary>
    public const string Loading = "加载中…";

    public static void Build()
    {
        // One settings object is read for the whole build, so the managers, the sound switch and
        // WXManagerObject all start from the same values.
        var settings = GameSettings.Current;

        var main = new GameObject("Main");
        main.AddComponent<FrameInit>().PlatformType = settings.PlatformType;
        // The start and end screens' scripts: without them the screens' buttons would do nothing.
        main.AddComponent<FrameLuaManager>().RequiredLuaNames = ["UIStartPanel", "UIEndPanel"];
        main.AddComponent<GameSceneManager>();
        main.AddComponent<GlobalResManager>().RoleHeadSprites.AddRange(RoleHeadPictures.DrawAll());
        main.AddComponent<UIManager>();
        main.AddComponent<CheckFrame>();
        main.AddComponent<PlayerPrefsManager>();
        main.AddComponent<RoundManager>();
        main.AddComponent<ToolDataManager>().CheckCityHttpPath = settings.ResolveCheckCityPath();

        var cos = new GameObject("COSDataManager").AddComponent<COSDataManager>();
        cos.wxid = settings.wxid;
        cos.GameType = settings.GameType;

        new GameObject("LuaTimerTicker").AddComponent<LuaTimerTicker>().LuaName = "LuaTimerTicker";

        var sound = new GameObject("Sound");
        sound.AddComponent<AudioListener>();
        var manager = sound.AddComponent<Sound>();
        manager.isOpen = settings.SoundIsOpen;
        // With a data directory the volumes are opened from it; with none, an in-memory store
        // takes its place. Either way PauseOverlay.Build below gets the very store the sound
        // manager holds, so both work on one set of volumes.
        manager.Volumes = World.Current.DataDirectory is { } dataDirectory ? SoundVolumes.Open(dataDirectory) : SoundVolumes.InMemory();

        // The desktop's own layers over every screen.
        PauseOverlay.Build(manager.Volumes);
        FocusNavigator.Build();
        KeyHints.Build();

        WXManagerObject.Build(settings);

        var camera = new GameObject("LaunchCamera");
        camera.AddComponent<Camera>().Background = new Color(18, 32, 64);

        BuildCanvas();
    }

    /// <summary>
    /// Children are added back to front: the stretched backdrop comes first, so the labels made
    /// after it draw over it. The three texts are placed from the screen's centre with y growing
    /// upwards, at 60, -40 and -90.
    /// </summary>
    private static void BuildCanvas()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        canvas.AddComponent<EventSystem>();
        canvas.AddComponent<WXTouchInputOverride>();

        var backdrop = UiFactory.Panel(canvas.Transform, "Backdrop", new Color(18, 32, 64));
        backdrop.Rect.Stretch();

        var title = UiFactory.Label(canvas.Transform, "Title", "王牌空战", 72, Color.White);
        title.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(900, 110));
        title.GameObject.AddComponent<Shadow>().EffectColor = new Color(0, 0, 0, 160);

        var subtitle = UiFactory.Label(canvas.Transform, "Loading", Loading, 30, new Color(190, 210, 240));
        subtitle.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(600, 50));

        // Starts empty, and nothing here writes to it; LoadingStatus is put on the same object as
        // this text.
        var detail = UiFactory.Label(canvas.Transform, "LoadingDetail", string.Empty, 20, new Color(150, 170, 205));
        detail.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -90), new Vector2(1100, 36));
        detail.GameObject.AddComponent<LoadingStatus>();
    }
}
