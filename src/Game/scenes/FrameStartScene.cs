using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Kit.Models;

namespace Dogfight.Game;

/// <summary>
/// The "FrameStart" scene: the player's planes turning slowly on a showroom in the sky, the title, previous/next
/// role buttons and the start button. The panel "StartPanel" is driven by its script, which picks the role and
/// moves on; the trap panel "Trap1" waits hidden above the screen.
/// </summary>
public static class FrameStartScene
{
    public const string Name = "FrameStart";

    private static readonly Vector3 CameraWide = new(0, -1, -25);
    private static readonly Vector3 CameraTall = new(0, -1.6f, -42);
    private static readonly Vector3 CameraTarget = new(0, 1.6f, 0);

    public static void Build()
    {
        var camera = new GameObject("StartCamera");
        camera.AddComponent<Camera>().Background = MenuBackdrop.SkyColor;
        camera.Transform.Position = CameraWide;
        camera.Transform.LookAt(CameraTarget);

        new GameObject("Environment").AddComponent<EnvCreate>().ENVPrefab = MenuBackdrop.Prefab;
        var display = BuildRoleDisplay();

        var canvas = UiFactory.Canvas("StartCanvas");
        canvas.AddComponent<EventSystem>();
        canvas.AddComponent<WXTouchInputOverride>();
        var panel = new GameObject("StartPanel", canvas.Transform);
        panel.AddComponent<RectTransform>().Stretch();
        panel.AddComponent<UIStartPanel>().LuaName = "UIStartPanel";

        BuildTitle(panel.Transform);
        BuildRoleCard(panel.Transform, display);

        var prev = ScreenWidgets.Button(panel.Transform, "PrevButton", "<", ScreenWidgets.Sky, Color.White, 64, new Vector2(0.5f, 0.5f), new Vector2(-400, 20), new Vector2(120, 120));
        var next = ScreenWidgets.Button(panel.Transform, "NextButton", ">", ScreenWidgets.Sky, Color.White, 64, new Vector2(0.5f, 0.5f), new Vector2(400, 20), new Vector2(120, 120));

        // In a tall window the arrows come in to the screen's sides and the camera steps back, so the turning
        // plane still fits between them.
        var layout = canvas.AddComponent<HudLayout>()
            .Add(prev.Rect, new Vector2(-400, 20), new Vector2(-270, 20))
            .Add(next.Rect, new Vector2(400, 20), new Vector2(270, 20));
        layout.Turned += tall =>
        {
            camera.Transform.Position = tall ? CameraTall : CameraWide;
            camera.Transform.LookAt(CameraTarget);
        };
        ScreenWidgets.Button(panel.Transform, "StartButton", "开始游戏", ScreenWidgets.Gold, ScreenWidgets.Ink, 52, new Vector2(0.5f, 0f), new Vector2(0, 190), new Vector2(380, 112));

        // The OPPO/VIVO screens (privacy panel, privacy and vibration buttons) go on the scene's "Canvas": a layer
        // over the start panel, drawn above it and catching presses only where those screens are.
        new GameObject(OVManager.CanvasName, canvas.Transform).AddComponent<RectTransform>().Stretch();

        // Opened by the start panel's script when it chooses to.
        TrapPanelLayout.Build("Trap1");

        // Only consulted in autoplay runs.
        AutoplayDrivers.Register(ScreensAutoplay.Shared);
    }

    // One child per role, each its own plane model in the player's side colour, as it will fly; the script's
    // ShowRole picks the one shown.
    private static ChooseRoleShow BuildRoleDisplay()
    {
        var root = new GameObject("RoleShow");
        root.Transform.Position = new Vector3(0, 3.2f, 0);
        var display = root.AddComponent<ChooseRoleShow>();
        for (var role = 0; role < PlaneModels.Count; role++)
        {
            var plane = new GameObject("Role" + role, root.Transform);
            plane.Transform.LocalEulerAngles = new Vector3(-8, 115, 12);
            plane.AddComponent<MeshRenderer>().Mesh = PlaneModels.ForRole(role, SidePalette.Blue);
            plane.AddComponent<SlowSpin>().DegreesPerSecond = 28f;
            plane.SetActive(role == 0);
        }

        return display;
    }

    private static void BuildTitle(Transform panel)
    {
        var title = ScreenWidgets.Label(panel, "Title", "王牌空战", 84, Color.White);
        title.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(720, 110));
        var rim = title.GetComponent<Outline>()!;
        rim.EffectColor = new Color(18, 50, 120);
        rim.EffectDistance = new Vector2(3, -3);
        var drop = title.GameObject.AddComponent<Shadow>();
        drop.EffectColor = new Color(10, 30, 80, 160);
        drop.EffectDistance = new Vector2(0, -7);
        var ribbon = ScreenWidgets.Panel(panel, "Ribbon", new Color(255, 255, 255, 70), 20);
        ribbon.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -158), new Vector2(360, 40));
        var subtitle = ScreenWidgets.Label(ribbon.Transform, "Subtitle", "5 V 5  空中混战", 28, ScreenWidgets.Ink);
        subtitle.GetComponent<Outline>()!.Enabled = false;
        subtitle.Rect.Stretch();
    }

    private static void BuildRoleCard(Transform panel, ChooseRoleShow display)
    {
        var card = ScreenWidgets.Panel(panel, "RoleCard", new Color(20, 40, 90, 170), 28);
        card.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 296), new Vector2(320, 60));
        var name = ScreenWidgets.Label(card.Transform, "RoleName", string.Empty, 38, Color.White);
        name.Rect.Stretch(20, 0, 100, 0);
        var count = ScreenWidgets.Label(card.Transform, "RoleCount", string.Empty, 26, ScreenWidgets.Gold, TextAlignment.MiddleRight);
        count.Rect.Stretch(200, 0, 24, 0);
        var caption = card.GameObject.AddComponent<RoleCaption>();
        caption.Display = display;
        caption.NameText = name;
        caption.CountText = count;
    }
}
