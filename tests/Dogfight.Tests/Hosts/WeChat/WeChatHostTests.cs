/*
 * Checks the WeChat host itself: initialisation, shown and hidden events, vibration, account data,
 * the performance overlay and touch delivery. The constructor subscribes two listeners that write
 * to a shared event list, and each test drives the host by stepping frames of a headless game.
 * Shown and hidden events need initialisation first: its answer comes on one frame and the first
 * shown event on the next. Tests that only need that state reach it through InitialiseAndShow.
 */
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Hosts.Touch;
using Dogfight.Hosts.WeChat;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Hosts.WeChat;

public sealed class WeChatHostTests : IDisposable
{
    private readonly HeadlessGame game = new();
    private readonly WeChatHost host = new("wx0123456789abcdef");
    private readonly List<string> events = [];

    public WeChatHostTests()
    {
        // Subscribed before any test initialises the host, so the first shown event is caught, and
        // these listeners stand ahead of those a test adds.
        host.AddShownListener(_ => events.Add("shown"));
        host.AddHiddenListener(_ => events.Add("hidden"));
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void Initialise_answers_zero_on_a_later_frame_then_the_first_shown_event_follows()
    {
        // The frame number is stored with the result, so the test can tell an answer on frame 1
        // from one given inside the call.
        var answers = new List<(int Result, int Frame)>();
        host.Initialise(result => answers.Add((result, game.World.Time.FrameCount)));
        Assert.Empty(answers);

        game.Step();
        Assert.Equal([(WeChatHost.InitialisedOk, 1)], answers);
        Assert.True(host.Initialised);
        Assert.Empty(events);

        game.Step();
        Assert.Equal(["shown"], events);
        Assert.True(host.Shown);

        // A second caller (such as the touch bridge) is answered too, without another shown event.
        host.Initialise(result => answers.Add((result, game.World.Time.FrameCount)));
        // Two frames are as long as the first initialisation took to raise its shown event, so a
        // wrongly repeated one would have turned up by now.
        game.Step(2);
        Assert.Equal(2, answers.Count);
        Assert.Equal(["shown"], events);
    }

    [Theory]
    [InlineData("", "shown")]
    [InlineData("-", "shown,hidden")]
    [InlineData("-+", "shown,hidden,shown")]
    [InlineData("--++", "shown,hidden,shown")]
    [InlineData("-+-+", "shown,hidden,shown,hidden,shown")]
    public void Focus_changes_after_initialisation_raise_hidden_and_shown_once_each(string changes, string expected)
    {
        InitialiseAndShow();
        foreach (var change in changes)
        {
            // Each sign becomes one frame of focus or no focus. Only a change counts: "--++" gives
            // hidden at the first minus and shown at the first plus, and the repeated signs add
            // nothing.
            game.World.Input.Focused = change == '+';
            game.Step();
        }

        Assert.Equal(expected.Split(','), events);
    }

    [Fact]
    public void Before_initialisation_focus_changes_raise_nothing_and_an_unfocused_start_waits_for_focus()
    {
        // Focus is lost before initialisation, so there is no state to report; the first shown
        // event is held back until focus returns, and no hidden event precedes it.
        game.World.Input.Focused = false;
        game.Step(3);
        host.Initialise(_ => { });
        game.Step(3);
        Assert.Empty(events);

        game.World.Input.Focused = true;
        game.Step();
        Assert.Equal(["shown"], events);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_hear_the_event()
    {
        // Sits between the constructor's listener and the one below, so "after" in the list proves
        // that delivery went on past the exception.
        host.AddShownListener(_ => throw new InvalidOperationException("boom"));
        host.AddShownListener(_ => events.Add("after"));
        InitialiseAndShow();
        Assert.Equal(["shown", "after"], events);
        Assert.True(game.Log.Contains("[Error] WeChat host: shown listener failed: InvalidOperationException: boom"));
    }

    [Theory]
    [InlineData(false, "[Info] WeChat vibration: short", 0.15f)]
    [InlineData(true, "[Info] WeChat vibration: long", 0.4f)]
    public void Vibration_shakes_the_screen_for_its_length_and_logs_one_line(bool isLong, string line, float seconds)
    {
        if (isLong)
        {
            host.VibrateLong(new WeChatVibrateOption());
        }
        else
        {
            host.VibrateShort(new WeChatVibrateOption());
        }

        Assert.Equal(1, game.Log.Count(line));
        var shake = ScreenShake.For(game.World);
        game.Step();
        Assert.True(shake.Active);
        Assert.NotEqual(System.Numerics.Vector2.Zero, shake.Offset);
        // One frame has already run, so this goes past the given length: 0.15 s is 9 frames at 60
        // a second, and 11 have run in all. The offset must then be back at exactly zero.
        game.Step(HeadlessGame.FramesIn(seconds) + 1);
        Assert.False(shake.Active);
        Assert.Equal(System.Numerics.Vector2.Zero, shake.Offset);
    }

    [Fact]
    public void Account_information_carries_the_app_id_it_was_made_with()
    {
        Assert.Equal("wx0123456789abcdef", host.GetAccountInfo().MiniProgram.AppId);
    }

    [Fact]
    public void Performance_overlay_shows_frame_time_rate_memory_and_draw_calls_above_the_adverts()
    {
        host.OpenPerformanceOverlay();
        // Opened twice on purpose: the second call must not add another canvas, which
        // Assert.Single checks below.
        host.OpenPerformanceOverlay();
        Assert.True(host.PerformanceOverlayOpen);
        var canvases = game.World.FindComponents<Canvas>().Where(c => c.Name == "WeChatPerformanceOverlay").ToArray();
        var canvas = Assert.Single(canvases);
        Assert.True(canvas.SortOrder > WeChatAdService.OverlaySortOrder);
        Assert.True(canvas.GameObject.Persistent);

        RenderStats.In(game.World)!.DrawCalls = 37;
        // Half a second of frames lets the overlay refresh its text. With no busy time reported,
        // it shows the frame length, 1000 / 60 = 16.7 ms.
        game.Step(30);
        var lines = WeChatOverlayProbe.Texts(canvas.GameObject);
        Assert.Contains("frame 16.7 ms", lines);
        Assert.Contains("fps 60", lines);
        Assert.Contains(lines, l => l.StartsWith("managed ", StringComparison.Ordinal) && l.EndsWith(" MB", StringComparison.Ordinal));
        Assert.Contains("draw calls 37", lines);

        // Where the window reports its busy time per frame, that is the frame time shown.
        RenderStats.In(game.World)!.FrameMilliseconds = 4f;
        game.Step(30);
        Assert.Contains("frame 4.0 ms", WeChatOverlayProbe.Texts(canvas.GameObject));
    }

    [Fact]
    public void Touch_listeners_changed_or_raised_again_by_a_listener_keep_the_set_the_delivery_began_with()
    {
        var heard = new List<string>();
        // Declared ahead of their lambdas because the leaving listener refers to itself and to the
        // late one, which is assigned only afterwards.
        Action<HostTouchEvent>? late = null;
        Action<HostTouchEvent>? leaving = null;
        leaving = _ =>
        {
            heard.Add("leaving");
            host.OffTouchMove(leaving!);
            host.OnTouchMove(late!);
        };
        late = _ => heard.Add("late");
        var inner = new HostTouchEvent(null, 2, []);
        host.OnTouchMove(leaving);
        host.OnTouchMove(_ => throw new InvalidOperationException("boom"));
        host.OnTouchMove(e =>
        {
            heard.Add(e == inner ? "inner" : "outer");
            if (e != inner)
            {
                host.DeliverTouch(HostTouchKind.Move, inner);
            }
        });

        // The outer delivery keeps its starting set, so late is not heard in it. The third
        // listener then raises the inner event, whose set is taken after the change: leaving is
        // gone and late is in. That gives leaving, outer, inner, late.
        host.DeliverTouch(HostTouchKind.Move, new HostTouchEvent(null, 1, []));
        Assert.Equal(["leaving", "outer", "inner", "late"], heard);

        heard.Clear();
        // The throwing listener has failed twice so far, and nine more deliveries make eleven. The
        // log shows the first in full and the next nine as one "×9 more" line; the eleventh has no
        // line yet.
        for (var i = 0; i < 9; i++)
        {
            host.DeliverTouch(HostTouchKind.Move, inner);
        }

        Assert.Equal(9, heard.Count(h => h == "inner"));
        Assert.Equal(9, heard.Count(h => h == "late"));
        Assert.DoesNotContain("leaving", heard);
        Assert.Equal(
            ["[Error] WeChat host: touch Move listener failed: InvalidOperationException: boom", "[Error] WeChat host: touch Move listener failed: InvalidOperationException: boom ×9 more"],
            game.Log.Lines.Where(l => l.Contains("boom", StringComparison.Ordinal)));
    }

    private void InitialiseAndShow()
    {
        // Two frames are needed: the first answers the initialisation, the second raises the shown
        // event. The world must have focus, or that event waits.
        host.Initialise(_ => { });
        game.Step(2);
    }
}
