using System.Globalization;
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Game;
using Dogfight.Hosts.QuickGame;
using Dogfight.Hosts.WeChat;

namespace Dogfight.Bench;

/// <summary>
/// The mouse as the host's touches, headless: a world with the round's input module, the touch bridge and a stick,
/// on the WeChat kind (listeners) and on OPPO (JSON touch messages). The left button drags the stick round in
/// circles, lifting and pressing again every second, so starts, moves and ends all go through the host stand-in and
/// the bridge; every frame after a warm-up is weighed by the managed bytes it allocates. The baseline is the same
/// loop stepping an empty world.
/// </summary>
public sealed class TouchTableRows : ITableRows
{
    private const int WarmUpFrames = 240;
    private const int MeasuredFrames = 6000;

    public string Group => "touch";

    public IEnumerable<TableRow> Measure(TableContext context)
    {
        var baseline = EmptyWorldBytesPerFrame();
        foreach (var kind in new[] { PlatformKind.Wechat, PlatformKind.Oppo })
        {
            var (bytes, touches) = MovingMouse(kind);
            var note = string.Create(CultureInfo.InvariantCulture, $"{MeasuredFrames} frames after {WarmUpFrames}; the bridge saw {touches} frames with a finger down");
            yield return new TableRow($"moving mouse as {kind} host touches: bytes per frame", bytes, baseline, "B", TableGoal.AtMost(0, "B"), note);
        }
    }

    private static (double Bytes, int FramesTouched) MovingMouse(string kind)
    {
        var world = GameBootstrap.NewWorld();
        WeChatHost.Current = new WeChatHost(string.Empty);
        world.Preferences = Preferences.InMemory();
        QuickGameHost.Setup = new QuickGameHostSetup { PlatformVersion = QuickGamePlatformVersion.NotReported };
        WXTouchInputOverride? bridge = null;
        world.Build(() =>
        {
            var init = new GameObject("Main").AddComponent<FrameInit>();
            init.PlatformType = kind;
            init.Enabled = false;
            var canvas = UiFactory.Canvas("Canvas");
            canvas.AddComponent<EventSystem>();
            bridge = canvas.AddComponent<WXTouchInputOverride>();
            var stick = UiFactory.Panel(canvas.Transform, "Joystick", Color.White);
            stick.Rect.Place(Vector2.Zero, new Vector2(200, 200), new Vector2(200, 200));
            stick.GameObject.AddComponent<Joystick>();
        });
        HostTouchInput.Install(world, kind);

        var input = world.Input;
        var centre = new Vector2(200, 720 - 200);
        long bytes = 0;
        var touched = 0;
        for (var frame = 0; frame < WarmUpFrames + MeasuredFrames; frame++)
        {
            var angle = frame * 0.1f;
            input.MousePosition = centre + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 60f);
            input.SetMouseButton(frame % 60 != 0);
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(1f / 60);
            var after = GC.GetAllocatedBytesForCurrentThread();
            if (frame >= WarmUpFrames)
            {
                bytes += after - before;
                touched += bridge!.touchCount > 0 ? 1 : 0;
            }
        }

        World.Reset();
        return ((double)bytes / MeasuredFrames, touched);
    }

    private static double EmptyWorldBytesPerFrame()
    {
        var world = World.Reset();
        return Dogfight.Bench.Measure.BytesPerCall(() => world.Step(1f / 60));
    }
}
