using System.Globalization;
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Hosts.WeChat;

/// <summary>
/// The host's performance statistics: frame time (the time the window spent on a frame, where it reports one),
/// frames per second, managed memory and the renderer's draw calls, averaged and redrawn a few times a second so
/// the numbers can be read.
/// </summary>
internal sealed class WeChatPerformanceOverlay : Component
{
    public const string ObjectName = "WeChatPerformanceOverlay";
    private const float RefreshSeconds = 0.25f;

    private Text? frameTime;
    private Text? framesPerSecond;
    private Text? memory;
    private Text? drawCalls;
    private float window;
    private float busyMilliseconds;
    private int frames;

    public static WeChatPerformanceOverlay Build(World world)
    {
        var root = WeChatOverlayUi.Canvas(ObjectName, WeChatAdService.OverlaySortOrder + 100);
        var panel = UiFactory.Panel(root.Transform, "Stats", new Color(0, 0, 0, 170), 8);
        panel.RaycastTarget = false;
        panel.Rect.Place(new Vector2(0, 1), new Vector2(12, -12), new Vector2(300, 148), new Vector2(0, 1));
        var overlay = new WeChatPerformanceOverlay();
        root.AddComponent(overlay);
        overlay.frameTime = Line(panel.Transform, 0);
        overlay.framesPerSecond = Line(panel.Transform, 1);
        overlay.memory = Line(panel.Transform, 2);
        overlay.drawCalls = Line(panel.Transform, 3);
        RenderStats.For(world);
        overlay.Refresh(0, 0);
        return overlay;
    }

    protected override void OnAfterFrame()
    {
        window += GameObject.World.Time.UnscaledDeltaTime;
        busyMilliseconds += RenderStats.In(GameObject.World)?.FrameMilliseconds ?? 0;
        frames++;
        if (window >= RefreshSeconds)
        {
            Refresh(window, frames);
            window = 0;
            busyMilliseconds = 0;
            frames = 0;
        }
    }

    private static Text Line(Transform parent, int row)
    {
        var text = UiFactory.Label(parent, "Line" + row, string.Empty, 24, new Color(120, 255, 140), TextAlignment.MiddleLeft);
        text.Rect.Place(new Vector2(0, 1), new Vector2(14, -10 - (row * 32)), new Vector2(280, 32), new Vector2(0, 1));
        return text;
    }

    private void Refresh(float seconds, int frameCount)
    {
        var inv = CultureInfo.InvariantCulture;
        // The window reports how long each frame kept it busy; headless there is only the frame's length.
        var total = busyMilliseconds > 0 ? busyMilliseconds : seconds * 1000f;
        var ms = frameCount > 0 ? total / frameCount : 0f;
        var fps = seconds > 0 ? frameCount / seconds : 0f;
        frameTime!.Content = string.Format(inv, "frame {0:0.0} ms", ms);
        framesPerSecond!.Content = string.Format(inv, "fps {0:0}", fps);
        memory!.Content = string.Format(inv, "managed {0:0.0} MB", GC.GetTotalMemory(false) / (1024.0 * 1024.0));
        drawCalls!.Content = string.Format(inv, "draw calls {0}", RenderStats.In(GameObject.World)?.DrawCalls ?? 0);
    }
}
