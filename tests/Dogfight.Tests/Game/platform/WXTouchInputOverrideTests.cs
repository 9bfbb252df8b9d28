/*
 * Checks how touches from the quick-game and WeChat hosts, or from the mouse, become the touches
 * the game's input reads. Tests either send JSON through QuickGameHost.Receive, which parses and
 * vets it, or call the bridge's OnWxTouch methods directly to skip that layer. The bridge keeps
 * one touch per finger and moves it on by frames: a new touch becomes stationary, and an ended one
 * is dropped after the frame that showed it. TouchProbe records what is visible in each frame,
 * while touchCount and GetTouch show the state between frames.
 */
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Hosts.QuickGame;
using Dogfight.Hosts.Touch;
using Dogfight.Hosts.WeChat;
using Dogfight.Tests.Support;
using static Dogfight.Tests.Game.Platform.TouchWorld;

namespace Dogfight.Tests.Game.Platform;

public sealed class WXTouchInputOverrideTests
{
    [Fact]
    public void A_start_and_an_end_between_two_frames_show_as_ended_in_that_frame_only()
    {
        using var world = new TouchWorld(PlatformKind.Oppo);
        world.Step();
        var probe = Probe(world);
        var host = QuickGameHost.Instance;
        // Finger 4 lands and lifts before a frame runs. The timestamps differ by 50,000, which
        // comes out below as 0.05 seconds.
        host.Receive("GetTouchStart", HostTouchJson.Write(Event(1_000_000, At(4, FirePoint.X, FirePoint.Y))));
        host.Receive("GetTouchEnd", HostTouchJson.Write(Event(1_050_000, At(4, FirePoint.X, FirePoint.Y))));
        world.Step(2);

        // Two frames give one entry: the end overwrites the start, and the touch is gone by the
        // second frame. As Began was never visible, the button gets no click.
        Assert.Equal(["4:Ended"], probe.Seen);
        Assert.Equal(0, world.Bridge!.touchCount);
        Assert.Equal(0, world.Clicks);
        Assert.Equal(0.05f, probe.LastDeltaTime, 3);
    }

    [Fact]
    public void Two_fingers_in_one_event_are_kept_in_the_order_of_changedTouches()
    {
        using var world = new TouchWorld(PlatformKind.Vivo);
        world.Step();
        var probe = Probe(world);
        // Finger 7 is listed before finger 3, so sorting by identifier would swap the results.
        QuickGameHost.Instance.Receive("GetTouchStart", HostTouchJson.Write(Event(5, At(7, 10, 20), At(3, 30, 40))));
        world.Step(2);

        Assert.Equal(["7:Began", "3:Began", "7:Stationary", "3:Stationary"], probe.Seen);
        Assert.Equal(new Vector2(10, 20), world.Bridge!.GetTouch(0).Position);
        Assert.Equal(new Vector2(30, 40), world.Bridge.GetTouch(1).RawPosition);
        Assert.Equal(1f, world.Bridge.GetTouch(1).Pressure);
        // Valid indices run from 0 to touchCount - 1, here 0 and 1; others throw instead of giving
        // an empty touch.
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Bridge.GetTouch(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Bridge.GetTouch(-1));
    }

    [Fact]
    public void A_move_for_a_finger_never_started_counts_its_time_from_zero()
    {
        using var world = new TouchWorld(PlatformKind.Oppo);
        world.Step();
        // Finger 9 has no start, so the move creates the touch with time and position measured
        // from zero: 2,500,000 gives 2.5 seconds, and the delta equals the whole position.
        world.Bridge!.OnWxTouchMove(Event(2_500_000, At(9, 50, 60)));
        var touch = world.Bridge.GetTouch(0);
        Assert.Equal(TouchPhase.Moved, touch.Phase);
        Assert.Equal(2.5f, touch.DeltaTime);
        Assert.Equal(new Vector2(50, 60), touch.DeltaPosition);
        Assert.Equal(TouchType.Direct, touch.Type);
    }

    [Theory]
    [InlineData("End", TouchPhase.Ended)]
    [InlineData("Cancel", TouchPhase.Canceled)]
    public void An_unknown_finger_stops_the_rest_of_its_event_and_a_second_end_warns_and_updates(string kind, TouchPhase phase)
    {
        using var world = new TouchWorld(PlatformKind.Oppo);
        world.Step();
        var bridge = world.Bridge!;
        Action<HostTouchEvent> finish = kind == "End" ? bridge.OnWxTouchEnd : bridge.OnWxTouchCancel;
        bridge.OnWxTouchStart(Event(0, At(1, 10, 10), At(2, 20, 20)));

        // Finger 9 is unknown and comes first, so finger 1 in the same event is never reached and
        // remains Began.
        finish(Event(10, At(9, 0, 0), At(1, 11, 11)));
        Assert.True(world.Log.Contains($"[Error] OnWxTouch{kind}, error identifier:9"));
        Assert.Equal(TouchPhase.Began, bridge.GetTouch(0).Phase);

        finish(Event(20, At(1, 12, 12)));
        // The second finish for finger 1 still moves it, from (12, 12) to (15, 15), which gives
        // the delta of (3, 3); the phase does not change.
        finish(Event(30, At(1, 15, 15)));
        Assert.True(world.Log.Contains($"[Warning] OnWxTouch{kind}, error phase:1, phase:{phase}"));
        Assert.Equal(phase, bridge.GetTouch(0).Phase);
        Assert.Equal(new Vector2(15, 15), bridge.GetTouch(0).Position);
        Assert.Equal(new Vector2(3, 3), bridge.GetTouch(0).DeltaPosition);
        world.Step();
        // The finished finger is dropped once a frame has passed, which leaves finger 2 alone.
        Assert.Equal([2], Enumerable.Range(0, bridge.touchCount).Select(i => bridge.GetTouch(i).FingerId));
    }

    /// <summary>
    /// Pairs each message with a piece of the reason its warning must contain. Among the later
    /// rows, 1e300 is a valid JSON number but too large for a coordinate, 21 touches are one over
    /// the limit while the text stays far below 8192 characters, and the padded message is well
    /// formed apart from its length.
    /// </summary>
    public static TheoryData<string, string> BadMessages => new()
    {
        { "not json", "not JSON" },
        { "[1,2]", "not a JSON object" },
        { "{\"timeStamp\":1,\"touches\":[]}", "no \"changedTouches\" array" },
        { "{\"changedTouches\":{},\"timeStamp\":1}", "no \"changedTouches\" array" },
        { "{\"changedTouches\":[],\"timeStamp\":\"1\"}", "\"timeStamp\" is not an integer" },
        { "{\"changedTouches\":[{\"identifier\":\"a\",\"clientX\":1,\"clientY\":1}],\"timeStamp\":1}", "\"changedTouches\"[0] is not a touch" },
        { "{\"changedTouches\":[{\"identifier\":1,\"clientX\":1e300,\"clientY\":1}],\"timeStamp\":1}", "\"changedTouches\"[0] is not a touch" },
        { "{\"changedTouches\":[" + string.Join(",", Enumerable.Repeat("{\"identifier\":1,\"clientX\":1,\"clientY\":1}", 21)) + "],\"timeStamp\":1}", "more than 20" },
        { "{\"changedTouches\":[],\"timeStamp\":1,\"pad\":\"" + new string('x', 9000) + "\"}", "more than 8192" },
    };

    [Theory]
    [MemberData(nameof(BadMessages))]
    public void A_bad_touch_message_is_dropped_with_one_warning(string json, string reason)
    {
        using var world = new TouchWorld(PlatformKind.Oppo);
        world.Step();
        QuickGameHost.Instance.Receive("GetTouchStart", json);
        world.Step();

        var warning = Assert.Single(world.Log.Lines, l => l.StartsWith("[Warning]", StringComparison.Ordinal));
        Assert.Contains("GetTouchStart dropped: ", warning, StringComparison.Ordinal);
        Assert.Contains(reason, warning, StringComparison.Ordinal);
        Assert.Equal(0, world.Bridge!.touchCount);
    }

    [Fact]
    public void A_flood_of_bad_messages_warns_ten_times_and_an_event_without_changed_touches_updates_nothing()
    {
        using var world = new TouchWorld(PlatformKind.Oppo);
        world.Step();
        for (var i = 0; i < 50; i++)
        {
            QuickGameHost.Instance.Receive("GetTouchMove", "{");
        }

        // Passed straight to the bridge, because the host's parser would refuse a message without
        // the array before it got there.
        world.Bridge!.OnWxTouchStart(new HostTouchEvent(null, 1, []));
        // Of the fifty messages, ten are reported one by one and a single further line announces
        // that the rest go unreported.
        Assert.Equal(QuickGameHost.MaxBadMessageWarnings, world.Log.Lines.Count(l => l.Contains("GetTouchMove dropped", StringComparison.Ordinal)));
        Assert.Equal(1, world.Log.Count("[Warning] Quick-game host: more than 10 bad messages; later ones are dropped without a warning"));
        Assert.True(world.Log.Contains("[Warning] OnWxTouchStart: the host event has no \"changedTouches\""));
        Assert.Equal(0, world.Bridge.touchCount);
    }

    [Fact]
    public void On_233_the_bridge_removes_itself_and_the_engine_mouse_clicks()
    {
        using var world = new TouchWorld(PlatformKind.Meta);
        world.Step();
        // One step is enough for the bridge to remove itself and clear the input override, which
        // leaves the engine's own mouse handling in charge.
        Assert.False(world.Bridge!.IsAlive);
        Assert.Null(world.Input.InputOverride);
        Tap(world);
        Assert.Equal(1, world.Clicks);
    }

    [Fact]
    public void On_QQ_the_bridge_is_the_source_but_registers_nothing_and_the_mouse_still_clicks()
    {
        using var world = new TouchWorld(PlatformKind.QQ);
        world.Step();
        Assert.Same(world.Bridge, world.Input.InputOverride);
        Assert.False(world.Bridge!.IsRegistered);
        Assert.Null(QuickGameHost.Existing);
        Assert.Equal(0, WeChatHost.Current.TouchListenerCount(HostTouchKind.Start));
        // The bridge is the override yet holds no touches, so this click can only come from the
        // mouse path.
        Tap(world);
        Assert.Equal(1, world.Clicks);
        Assert.Equal(0, world.Bridge.touchCount);
    }

    [Fact]
    public void On_WeChat_the_first_enable_waits_for_the_host_and_later_ones_register_at_once()
    {
        using var world = new TouchWorld(PlatformKind.Wechat);
        var host = WeChatHost.Current;
        // Nothing is registered before the first step, because the bridge is still waiting for the
        // WeChat host to initialise.
        Assert.Equal(0, host.TouchListenerCount(HostTouchKind.Start));
        world.Step();
        Assert.True(world.Bridge!.isInitWechatSDK);
        Assert.All(Enum.GetValues<HostTouchKind>(), k => Assert.Equal(1, host.TouchListenerCount(k)));

        world.Bridge.Enabled = false;
        Assert.All(Enum.GetValues<HostTouchKind>(), k => Assert.Equal(0, host.TouchListenerCount(k)));
        Assert.Null(world.Input.InputOverride);
        // The host is ready by now, so the listeners return without a step in between, and a count
        // of exactly one rules out a double registration.
        world.Bridge.Enabled = true;
        Assert.All(Enum.GetValues<HostTouchKind>(), k => Assert.Equal(1, host.TouchListenerCount(k)));
        Assert.Same(world.Bridge, world.Input.InputOverride);
    }

    [Theory]
    [InlineData(PlatformKind.Wechat)]
    [InlineData(PlatformKind.Oppo)]
    [InlineData(PlatformKind.Vivo)]
    public void The_mouse_is_the_hosts_touches_and_two_fingers_hold_the_stick_and_the_fire_button_together(string kind)
    {
        using var world = new TouchWorld(kind);
        var screen = HostTouchInput.Install(world.World, kind)!;
        var input = world.World.Input;
        world.Step();

        // The right button rests a finger on the fire button; the left one drags the stick.
        input.MousePosition = FirePoint;
        input.SetRightMouseButton(true);
        world.Step(3);
        // Moving the mouse while the right button is down must leave its finger on the fire
        // button; FireHeld is still 1 below.
        input.MousePosition = StickPoint;
        input.SetMouseButton(true);
        world.Step(3);
        input.MousePosition = StickPoint + new Vector2(60, 0);
        world.Step(3);

        Assert.Equal(2, world.Bridge!.touchCount);
        Assert.True(world.Stick.Held);
        Assert.True(world.Stick.Horizontal > 0.5f);
        Assert.Equal(1, world.FireHeld);

        input.SetMouseButton(false);
        input.SetRightMouseButton(false);
        world.Step(3);
        Assert.False(world.Stick.Held);
        Assert.Equal(0, world.FireHeld);
        // Only the finger lifted from the fire button clicks; the drag on the stick adds none.
        Assert.Equal(1, world.Clicks);
        Assert.False(screen.IsDown(HostTouchScreen.LeftMouseFinger));
    }

    [Fact]
    public void A_click_within_one_frame_lands_as_a_press_and_a_release_on_two_frames_and_counts_once()
    {
        using var world = new TouchWorld(PlatformKind.Oppo);
        HostTouchInput.Install(world.World, PlatformKind.Oppo);
        var probe = Probe(world);
        world.Step();
        world.World.Input.MousePosition = FirePoint;
        // Press and release fall between two frames. Raw host messages in this pattern show only
        // Ended and click nothing, so the installed mouse source has to spread them over two
        // frames.
        world.World.Input.SetMouseButton(true);
        world.World.Input.SetMouseButton(false);
        world.Step(4);

        Assert.Equal(["0:Began", "0:Ended"], probe.Seen);
        Assert.Equal(1, world.Clicks);
    }

    [Fact]
    public void The_first_shown_event_reaches_the_WeChat_script_when_the_bridge_listens_late()
    {
        using var wx = new WXTestWorld();
        wx.RecordingScripts();
        // The host is initialised and shown before a bridge exists, so the event is already past
        // when the bridge starts listening; it must still arrive, and only once.
        wx.Host.Initialise(_ => { });
        wx.Step(3);
        Assert.True(wx.Host.Shown);

        var bridge = wx.AddBridge();
        wx.StartBridge(bridge);
        wx.Step(2);
        Assert.Equal(["WXManager.OnShow(string )"], wx.Calls.Where(c => c.Contains("OnShow", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Presses and releases the left button over the fire button with a frame after each change, so
    /// that the engine sees both states.
    /// </summary>
    private static void Tap(TouchWorld world)
    {
        world.World.Input.MousePosition = FirePoint;
        world.World.Input.SetMouseButton(true);
        world.Step();
        world.World.Input.SetMouseButton(false);
        world.Step();
    }

    /// <summary>
    /// Bridge has to be set before the next step, because OnFrame reads it without a null check.
    /// </summary>
    private static TouchProbe Probe(TouchWorld world)
    {
        var probe = world.Canvas.AddComponent<TouchProbe>();
        probe.Bridge = world.Bridge;
        return probe;
    }

    /// <summary>Writes down, each frame, the touches the input module reads.</summary>
    private sealed class TouchProbe : Component
    {
        public WXTouchInputOverride? Bridge { get; set; }

        public List<string> Seen { get; } = [];

        /// <summary>
        /// Keeps the value of the last touch read, also through frames without touches, so a test
        /// can check it after the touch is gone.
        /// </summary>
        public float LastDeltaTime { get; private set; }

        protected override void OnFrame()
        {
            for (var i = 0; i < Bridge!.touchCount; i++)
            {
                var t = Bridge.GetTouch(i);
                Seen.Add($"{t.FingerId}:{t.Phase}");
                LastDeltaTime = t.DeltaTime;
            }
        }
    }
}
