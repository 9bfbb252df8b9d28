using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Game;
using Dogfight.Hosts.QuickGame;
using Dogfight.Hosts.Touch;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Platform;

/// <summary>
/// A fresh world on a platform kind with "Main" (start-up switched off), a fresh WeChat host and quick-game host,
/// and a canvas carrying the UI input module and the touch bridge, with a button and a stick on it.
/// </summary>
internal sealed class TouchWorld : HeadlessGame
{
    public TouchWorld(string kind, bool withBridge = true)
    {
        QuickGameHost.Setup = new QuickGameHostSetup { PlatformVersion = QuickGamePlatformVersion.NotReported };
        World.Build(() =>
        {
            var main = new GameObject("Main");
            var init = main.AddComponent<FrameInit>();
            init.PlatformType = kind;
            init.Enabled = false;
            Canvas = UiFactory.Canvas("Canvas");
            Input = Canvas.AddComponent<EventSystem>();
            if (withBridge)
            {
                Bridge = Canvas.AddComponent<WXTouchInputOverride>();
            }

            var fire = UiFactory.Panel(Canvas.Transform, "FireButton", Color.White);
            fire.Rect.Place(new Vector2(1, 0), new Vector2(-200, 200), new Vector2(200, 200));
            Fire = fire.GameObject.AddComponent<Button>();
            Fire.Pressed += _ => FireHeld++;
            Fire.Released += _ => FireHeld--;
            Fire.OnClick += () => Clicks++;

            var stick = UiFactory.Panel(Canvas.Transform, "Joystick", Color.White);
            stick.Rect.Place(new Vector2(0, 0), new Vector2(200, 200), new Vector2(200, 200));
            Stick = stick.GameObject.AddComponent<Joystick>();
        });
    }

    public GameObject Canvas { get; private set; } = null!;

    public EventSystem Input { get; private set; } = null!;

    public WXTouchInputOverride? Bridge { get; private set; }

    public Button Fire { get; private set; } = null!;

    public Joystick Stick { get; private set; } = null!;

    public int FireHeld { get; private set; }

    public int Clicks { get; private set; }

    /// <summary>Window pixels of the fire button's and the stick's centres in a 1280×720 window.</summary>
    public static Vector2 FirePoint => new(1280 - 200, 720 - 200);

    public static Vector2 StickPoint => new(200, 720 - 200);

    public static HostTouchEvent Event(long timeStamp, params HostTouch[] changed) => new(changed, timeStamp, changed);

    public static HostTouch At(int id, float x, float y) => new(id, x, y);
}
