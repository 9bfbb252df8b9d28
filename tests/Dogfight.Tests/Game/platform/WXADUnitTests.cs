/*
 * Checks the advert units that hang on the WeChat bridge: each C# operation must end in one call
 * of the matching Lua function. The constructor registers recording scripts, which write each call
 * with its argument types and values into world.Calls. AddBridge creates the bridge and its units,
 * and StartBridge binds them to their scripts; an operation called between the two throws. The
 * other tests cover a missing script function, a scene change, the delayed banner and the passing
 * on of reward outcomes.
 */
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Platform;

public sealed class WXADUnitTests : IDisposable
{
    private readonly WXTestWorld world = new();

    public WXADUnitTests() => world.RecordingScripts();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Every_operation_calls_its_script_function_with_its_arguments()
    {
        var bridge = world.AddBridge();
        world.StartBridge(bridge);
        var banner = bridge.WXADBanner!;
        var grid = bridge.WXCusGame!;
        // Each expected text is script, function, then type and value of the arguments. An empty
        // string leaves nothing after the type, hence "string )".
        var calls = new (Action Call, string Expected)[]
        {
            (banner.showBanner, "WXADBanner.showBanner(string )"),
            (banner.hideBanner, "WXADBanner.hideBanner(string )"),
            (banner.showHide, "WXADBanner.showHideBanner(string )"),
            (banner.showHideShow, "WXADBanner.showHideBannerShow(string )"),
            (banner.showHideHide, "WXADBanner.showHideBannerHide(string )"),
            (banner.clearShowHide, "WXADBanner.clearShowHideBanner(string )"),
            (() => grid.showGrid(false, string.Empty), "WXCusGame.showGrid(boolean false, string )"),
            (() => grid.showGrid(true, "StartPanel"), "WXCusGame.showGrid(boolean true, string StartPanel)"),
            (grid.hideGrid, "WXCusGame.hideGrid(string )"),
            (grid.showHide, "WXCusGame.showHideGrid(string )"),
            (grid.showHideShow, "WXCusGame.showHideGridShow(string )"),
            (grid.showHideHide, "WXCusGame.showHideGridHide(string )"),
            (grid.clearShowHide, "WXCusGame.clearShowHideGrid(string )"),
            (bridge.WXADIns!.showInterAd, "WXADIns.showInterAd(string )"),
            (bridge.WXADReward!.showvidesAd, "WXADRewar.showVideoAd(string )"),
        };
        foreach (var (call, expected) in calls)
        {
            // Binding and the earlier entries have already recorded calls. Skipping them means
            // each operation must add exactly one call, not merely be found somewhere in the list.
            var before = world.Calls.Count;
            call();
            Assert.Equal([expected], world.Calls.Skip(before));
        }
    }

    [Fact]
    public void A_grid_unit_with_an_empty_adtype_passes_the_empty_text_and_logs_its_plain_line()
    {
        WXADCus? grid = null;
        world.World.Build(() =>
        {
            grid = new GameObject("Grid").AddComponent<WXADCus>();
            grid.LuaName = "WXCusAll";
        });
        // Init is called directly on a unit outside the bridge, whose ad type was never set, so
        // the script receives an empty string.
        grid!.Init();
        Assert.Equal(["WXCusAll.initCustomAd(string )"], world.Calls);
        Assert.Contains("[Info] WXADCus Inited", world.Log.Lines);
        Assert.True(grid.GameObject.Persistent);
    }

    [Fact]
    public void Calling_a_unit_before_it_is_bound_is_an_error_of_that_call()
    {
        var bridge = world.AddBridge();
        // The unit objects already exist after AddBridge, but no script is bound to them yet. The
        // error names the missing function so that the failing call can be recognised.
        var error = Assert.Throws<InvalidOperationException>(bridge.WXADBanner!.showBanner);
        Assert.Contains("\"showBanner\"", error.Message, StringComparison.Ordinal);
        Assert.Throws<InvalidOperationException>(() => bridge.WXCusAll!.showGrid(false, string.Empty));
        Assert.Throws<InvalidOperationException>(bridge.WXADIns!.showInterAd);
        Assert.Throws<InvalidOperationException>(bridge.WXADReward!.showvidesAd);
        Assert.Empty(world.Calls);
    }

    [Fact]
    public void A_function_the_script_lacks_fails_only_when_called()
    {
        // Replaces the recording script by one that has only initAd. It must be in place before
        // StartBridge, which binds the unit and succeeds because initAd is all it calls.
        world.Script("WXADBanner", WXTestWorld.Recorder("initAd"));
        var bridge = world.AddBridge();
        world.StartBridge(bridge);
        Assert.Contains("[Info] WXADBanner Inited", world.Log.Lines);
        Assert.Throws<InvalidOperationException>(bridge.WXADBanner!.hideBanner);
    }

    [Fact]
    public void The_grid_units_survive_a_scene_load_with_the_bridge()
    {
        // The next scene builds only "Other", so units that are alive afterwards were carried
        // over, not created anew.
        world.World.Scenes.Register("Next", () => _ = new GameObject("Other"));
        var bridge = world.AddBridge();
        world.StartBridge(bridge);
        world.World.Scenes.LoadNow("Next");
        world.Step();
        Assert.True(bridge.WXCusAll!.IsAlive);
        Assert.True(bridge.WXCusDuiLian!.IsAlive);
        Assert.Same(bridge, WXManager.Instance);
    }

    [Fact]
    public void TetsShow_shows_the_banner_after_three_seconds_of_game_time()
    {
        var bridge = world.AddBridge();
        world.StartBridge(bridge);
        bridge.WXADBanner!.StartRoutine(bridge.WXADBanner.TetsShow());
        // The counts fit steps of 1/60 s: 170 steps are about 2.83 s, just short of the three
        // seconds.
        world.Step(170);
        Assert.DoesNotContain("WXADBanner.showBanner(string )", world.Calls);
        // With the time scale at 0 the 60 steps add no game time. If the routine waited in real
        // time, the banner would appear here.
        world.World.Time.TimeScale = 0;
        world.Step(60);
        Assert.DoesNotContain("WXADBanner.showBanner(string )", world.Calls);
        world.World.Time.TimeScale = 1;
        // Brings the running steps to 185, about 3.08 s, so the wait has ended and the banner is
        // shown once.
        world.Step(15);
        Assert.Equal(1, world.Calls.Count(c => c == "WXADBanner.showBanner(string )"));
    }

    [Fact]
    public void The_rewarded_unit_forwards_its_outcome_to_the_bridge()
    {
        var bridge = world.AddBridge();
        world.StartBridge(bridge);
        var granted = 0;
        WXManager.ShowReward(() => granted++);
        bridge.WXADReward!.OnRewardFinished();
        Assert.Equal(1, granted);
        WXManager.ShowReward(() => granted++);
        // Closing first uses up the waiting callback, so the finished outcome that follows finds
        // none and the count stays at 1.
        bridge.WXADReward.OnCloseVideo();
        bridge.WXADReward.OnRewardFinished();
        Assert.Equal(1, granted);
    }
}
