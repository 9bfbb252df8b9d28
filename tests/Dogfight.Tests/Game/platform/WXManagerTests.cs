/*
 * Checks WXManager, the bridge between the game, the WeChat host and the Lua scripts. Recording
 * scripts are registered first, then AddBridge creates the bridge, and InitWX or StartBridge lets
 * the host answer and binds the bridge and its units; Init alone binds only the bridge's script.
 * After that the tests raise shown, hidden and reward events and read the recorded calls and the
 * log. Reward callbacks wait in a single field on the bridge, so the order of requests and
 * outcomes decides who is paid.
 */
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Hosts.QuickGame;
using Dogfight.Hosts.WeChat;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Platform;

public sealed class WXManagerTests : IDisposable
{
    private readonly WXTestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void InitWX_binds_the_bridge_and_the_seven_units_in_order_once_the_host_answers_then_goes_on()
    {
        world.RecordingScripts();
        var bridge = world.AddBridge();
        var finished = 0;
        bridge.InitWX(() =>
        {
            finished++;
            // Logged so that the place of the continuation among the binding lines can be checked,
            // not only that it ran.
            Log.Info("continuation");
        });
        Assert.True(bridge.GameObject.Persistent);
        // InitWX returns before the host has answered. Nothing is bound and the continuation has
        // not run until the next step.
        Assert.Equal(0, finished);
        Assert.DoesNotContain(world.Log.Lines, l => l.Contains("InitFinished", StringComparison.Ordinal));

        world.Step();
        Assert.Equal(1, finished);
        // The order is part of the check: the banner, the four grids with their ad types, the
        // rewarded unit, the interstitial, and the continuation only after all of them.
        string[] expected =
        [
            "[Info] WXManager: InitFinished 0",
            "[Info] call WXADBanner.initAd(string )", "[Info] WXADBanner Inited",
            "[Info] call WXCusAll.initCustomAd(string All)", "[Info] WXADCusAll Inited",
            "[Info] call WXCusSingle.initCustomAd(string Single)", "[Info] WXADCusSingle Inited",
            "[Info] call WXCusDuiLian.initCustomAd(string DuiLian)", "[Info] WXADCusDuiLian Inited",
            "[Info] call WXCusGame.initCustomAd(string Game)", "[Info] WXADCusGame Inited",
            "[Info] call WXADRewar.initAd(string )", "[Info] WXADRewar Inited",
            "[Info] call WXADIns.initAd(string )", "[Info] WXADIns Inited",
            "[Info] continuation",
        ];
        // The host's own lines are left out, so the rest of the log must match the list
        // completely; an extra line from a unit would fail here.
        Assert.Equal(expected, world.Log.Lines.Where(l => !l.Contains("WeChat host", StringComparison.Ordinal)));
        Assert.False(world.Host.PerformanceOverlayOpen);

        // The first shown event arrives after initialisation and reaches the script.
        world.Step();
        Assert.Equal(["WXManager.OnShow(string )"], world.Calls.Where(c => c.Contains("OnShow", StringComparison.Ordinal)));
        Assert.True(bridge.isOnHideShow);
    }

    [Fact]
    public void ShowDEBUG_opens_the_performance_overlay_before_the_bindings()
    {
        world.RecordingScripts();
        world.StartBridge(world.AddBridge(showDebug: true));
        Assert.True(world.Host.PerformanceOverlayOpen);
        var lines = world.Log.Lines.ToList();
        Assert.True(lines.IndexOf("[Info] WeChat host: performance overlay open") < lines.IndexOf("[Info] WXManager: InitFinished 0"));
    }

    [Fact]
    public void A_unit_whose_script_is_missing_or_broken_is_logged_and_the_rest_still_bind()
    {
        world.RecordingScripts();
        // Two kinds of failure are set up: one script is not there at all, the other does not
        // compile.
        world.Loader.Scripts.Remove("WXCusSingle");
        world.Script("WXADRewar", "this is not lua");
        var finished = world.StartBridge(world.AddBridge());
        // The continuation still runs once, so a failed unit does not hold up the start of the
        // game.
        Assert.Equal(1, finished());
        Assert.Contains(world.Log.Lines, l => l.StartsWith("[Error] WXManager: binding WXCusSingle (WXCusSingle) failed", StringComparison.Ordinal));
        Assert.Contains(world.Log.Lines, l => l.StartsWith("[Error] WXManager: binding WXADReward (WXADRewar) failed", StringComparison.Ordinal));
        // This unit is bound after the broken rewarded one and WXADCusGame after the missing grid,
        // so both lines show that binding went on past a failure.
        Assert.Contains("[Info] WXADIns Inited", world.Log.Lines);
        Assert.Contains("[Info] WXADCusGame Inited", world.Log.Lines);
    }

    /// <summary>
    /// In the event strings S is shown and H is hidden. "SSHSS" gives OnShow, OnHide, OnShow: the
    /// second S repeats a state already reached, H ends the stay, the next S starts a new one and
    /// the last is dropped. Hidden events are not filtered, so "SHHS" passes both.
    /// </summary>
    [Theory]
    [InlineData("SS", "OnShow")]
    [InlineData("HSHS", "OnHide,OnShow,OnHide,OnShow")]
    [InlineData("SHHS", "OnShow,OnHide,OnHide,OnShow")]
    [InlineData("SSHSS", "OnShow,OnHide,OnShow")]
    public void Shown_events_reach_the_script_once_per_stay_and_every_hidden_event_reaches_it(string events, string expected)
    {
        world.RecordingScripts();
        var bridge = world.AddBridge();
        // Only the bridge's script is bound and the host is not started, so the recorded calls
        // come from this loop alone.
        bridge.Init();
        var info = new WeChatLifecycleInfo(WeChatHost.DesktopScene);
        foreach (var e in events)
        {
            if (e == 'S')
            {
                bridge.OnShow(info);
            }
            else
            {
                bridge.OnHide(info);
            }
        }

        // Cuts the function name out of a recorded call: "WXManager.OnShow(string )" becomes
        // "OnShow".
        Assert.Equal(expected.Split(','), world.Calls.Select(c => c["WXManager.".Length..c.IndexOf('(')]));
        Assert.Equal(events[^1] == 'S', bridge.isOnHideShow);
    }

    [Fact]
    public void The_window_losing_and_regaining_focus_reaches_the_script_as_hidden_and_shown()
    {
        world.RecordingScripts();
        world.StartBridge(world.AddBridge());
        world.World.Input.Focused = false;
        // The change of focus is noticed during a step, so each change needs its own; setting both
        // values before one step would hide the loss.
        world.Step();
        world.World.Input.Focused = true;
        world.Step();
        Assert.Equal(["OnShow", "OnHide", "OnShow"], world.Calls.Where(c => c.StartsWith("WXManager.", StringComparison.Ordinal)).Select(c => c["WXManager.".Length..c.IndexOf('(')]));
    }

    /// <summary>
    /// The answer follows Lua's truth rules: nil and false count as false, and the number 1 counts
    /// as true.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("nil", false)]
    [InlineData("1", true)]
    public void CanTouch_is_the_scripts_answer(string answer, bool expected)
    {
        world.RecordingScripts(canTouch: answer);
        var bridge = world.AddBridge();
        bridge.Init();
        Assert.Equal(expected, bridge.CanTouch());
    }

    [Fact]
    public void Calling_a_script_function_before_binding_is_an_error_of_that_call()
    {
        var bridge = world.AddBridge();
        // The error is raised by the call itself and names the function, so an unbound bridge does
        // not pass for a refusal to touch.
        var error = Assert.Throws<InvalidOperationException>(() => bridge.CanTouch());
        Assert.Contains("\"CanTouch\"", error.Message, StringComparison.Ordinal);
        Assert.Throws<InvalidOperationException>(() => bridge.OnHide(new WeChatLifecycleInfo(WeChatHost.DesktopScene)));
    }

    [Fact]
    public void ShowReward_twice_before_an_outcome_lets_only_the_second_callback_run_once()
    {
        world.RecordingScripts();
        var bridge = world.AddBridge();
        world.StartBridge(bridge);
        var granted = new List<string>();
        WXManager.ShowReward(() => granted.Add("first"));
        // Replaces the waiting callback, so "first" can no longer run, although both requests
        // still ask the script to show a video.
        WXManager.ShowReward(() => granted.Add("second"));
        Assert.Equal(2, world.Calls.Count(c => c == "WXADRewar.showVideoAd(string )"));
        bridge.WXADReward!.OnRewardFinished();
        // The first outcome ran "second" and cleared the field, so this one finds nothing to run
        // but is still logged.
        bridge.WXADReward.OnRewardFinished();
        Assert.Equal(["second"], granted);
        Assert.Equal(2, world.Log.Count("[Error] OnRewardFinished"));
        Assert.Null(bridge.rewardCallBack);
    }

    /// <summary>
    /// Each row lists outcomes in order of arrival. With "closed,finished" the close discards the
    /// callback, so the later finish grants nothing; with "finished,closed" the reward has been
    /// paid before the close arrives.
    /// </summary>
    [Theory]
    [InlineData("finished,closed", "reward")]
    [InlineData("closed,finished", "")]
    [InlineData("closed", "")]
    [InlineData("finished", "reward")]
    public void The_outcome_that_comes_first_decides_the_reward(string outcomes, string expected)
    {
        world.RecordingScripts();
        var bridge = world.AddBridge();
        world.StartBridge(bridge);
        var granted = new List<string>();
        WXManager.ShowReward(() => granted.Add("reward"));
        foreach (var outcome in outcomes.Split(','))
        {
            if (outcome == "finished")
            {
                bridge.OnRewardFinished();
            }
            else
            {
                bridge.OnCloseVideo();
            }
        }

        Assert.Equal(expected.Length == 0 ? [] : [expected], granted);
        // Each outcome writes one line, whether or not it grants anything. The lines carry the
        // error level even in the ordinary course of a reward.
        Assert.Equal(outcomes.Split(',').Length, world.Log.Lines.Count(l => l is "[Error] OnRewardFinished" or "[Error] OnCloseVideo"));
    }

    [Fact]
    public void Without_a_bridge_the_reward_is_granted_at_once_and_vibration_does_nothing()
    {
        var granted = 0;
        // No bridge was added, so there is no advert to wait for, and the callback runs before
        // ShowReward returns.
        WXManager.ShowReward(() => granted++);
        Assert.Equal(1, granted);
        Assert.Null(WXManager.Instance);

        WXManager.VirbShort();
        WXManager.VirbLong();
        // Gives a vibration or a screen shake that was put off to the next frame the chance to
        // show itself before the checks.
        world.Step();
        Assert.DoesNotContain(world.Log.Lines, l => l.Contains("vibration", StringComparison.Ordinal));
        Assert.Null(world.World.FindComponent<ScreenShake>());
    }

    [Fact]
    public void The_bridge_is_found_again_after_the_cached_one_is_destroyed()
    {
        var first = world.AddBridge();
        Assert.Same(first, WXManager.Instance);
        // Destroyed at once and not at the end of a frame, so the next line can expect null
        // without a step in between.
        world.World.DestroyImmediate(first.GameObject);
        Assert.Null(WXManager.Instance);
        var second = world.AddBridge();
        Assert.Same(second, WXManager.Instance);
    }
}
