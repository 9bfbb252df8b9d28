/*
 * Runs the whole game headlessly against the WeChat host and checks what its adverts, rewards,
 * music and bridge do from startup onwards. Each test builds its own WXGameRun, in some cases
 * altering the advert document through a callback, and steps until the game has started. It then
 * acts through WXManager, the input or the advert objects, steps frames where a change needs them,
 * and reads the result from the log and the host. WXManager.Instance and WeChatHost.Current are
 * static, so they are read only once the test's run exists.
 */
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Hosts.WeChat;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Platform;

public sealed class WXStartupTests
{
    [Fact]
    public void The_default_run_reaches_the_start_screen_through_the_bridge_with_its_lines_in_order()
    {
        using var run = new WXGameRun();
        run.StepUntilStarted();
        string[] expected =
        [
            "[Info] FrameInit : Finished",
            "[Info] LuaTimerTicker Inited",
            "[Info] WXManager: InitFinished 0",
            "[Info] WXADBanner Inited",
            "[Info] WXADCusAll Inited",
            "[Info] WXADCusSingle Inited",
            "[Info] WXADCusDuiLian Inited",
            "[Info] WXADCusGame Inited",
            "[Info] WXADRewar Inited",
            "[Info] WXADIns Inited",
            "[Info] Scene loaded: FrameStart",
        ];
        // The filter drops other log lines but keeps order and repeats, so a listed line that is
        // missing, late or written twice fails the test.
        Assert.Equal(expected, run.Log.Lines.Where(l => expected.Contains(l)));
        Assert.DoesNotContain(run.Log.Lines, l => l.StartsWith("[Error]", StringComparison.Ordinal) || l.StartsWith("[Warning]", StringComparison.Ordinal));
        Assert.True(WXManager.Instance!.GameObject.Persistent);

        // Every unit made its advert with a unit id the host knows.
        run.Step(2);
        var adverts = WeChatHost.Current.Adverts.Adverts;
        // Seven units make eight adverts: the couplet unit owns two custom grids, so the four
        // custom units give five entries.
        Assert.Equal(
            [WeChatAdKind.Banner, WeChatAdKind.Custom, WeChatAdKind.Custom, WeChatAdKind.Custom, WeChatAdKind.Custom, WeChatAdKind.Custom, WeChatAdKind.RewardedVideo, WeChatAdKind.Interstitial],
            adverts.Select(a => a.Kind));
        Assert.All(adverts, a => Assert.True(a.IsLoaded));
    }

    [Fact]
    public void A_rewarded_video_watched_and_collected_grants_the_reward_and_touch_waits_while_it_is_up()
    {
        using var run = new WXGameRun();
        run.StepUntilStarted();
        var bridge = WXManager.Instance!;
        Assert.True(bridge.CanTouch());
        var granted = 0;
        WXManager.ShowReward(() => granted++);
        run.Step(1);
        var video = WeChatHost.Current.Adverts.Adverts.OfType<WeChatRewardedVideoAd>().Single();
        Assert.True(video.IsShown);
        Assert.False(bridge.CanTouch());

        // Runs past the full length of the video, with two frames to spare, so that Collect counts
        // as a completed view.
        run.Step(HeadlessGame.FramesIn(WeChatHost.Current.Adverts.RewardedVideoSeconds) + 2);
        video.Collect();
        Assert.Equal(1, granted);
        // The success route writes its marker at error level, so an [Error] line here does not
        // mean that the reward failed.
        Assert.True(run.Log.Contains("[Error] OnRewardFinished"));
        Assert.True(bridge.CanTouch());

        // Closed early the next time: nothing is granted.
        WXManager.ShowReward(() => granted++);
        run.Step(2);
        video.Close();
        Assert.Equal(1, granted);
        Assert.True(run.Log.Contains("[Error] OnCloseVideo"));
    }

    [Fact]
    public void Hidden_and_shown_pause_and_resume_the_music()
    {
        using var run = new WXGameRun();
        run.StepUntilStarted();
        run.Step(2);
        var music = Sound.Instance!.m_bgSound!;
        Assert.True(music.IsPlaying);
        // Losing focus stands for the game being hidden; the music reacts in the next frame, hence
        // a step after each change.
        run.World.Input.Focused = false;
        run.Step(1);
        Assert.False(music.IsPlaying);
        run.World.Input.Focused = true;
        run.Step(1);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void Without_unit_ids_every_advert_stays_off_with_one_warning_and_the_reward_ends_unpaid()
    {
        using var run = new WXGameRun(content => File.WriteAllText(Path.Combine(content, WXGameRun.AdvertDocument), "{ \"PassWay\": false }"));
        run.StepUntilStarted();
        var warnings = run.Log.Lines.Where(l => l.StartsWith("[Warning]", StringComparison.Ordinal)).ToArray();
        // One warning for each of the seven units; the couplet unit warns once although it has two
        // grids.
        Assert.Equal(7, warnings.Length);
        Assert.All(warnings, w => Assert.Contains("has no unit id WXAD.", w, StringComparison.Ordinal));
        Assert.Empty(WeChatHost.Current.Adverts.Adverts);

        var granted = 0;
        WXManager.ShowReward(() => granted++);
        // Showing units that are off must not warn again: the count at the end is still seven.
        WXManager.Instance!.WXADBanner!.showBanner();
        WXManager.Instance.WXCusAll!.showGrid(true, string.Empty);
        run.Step(2);
        Assert.Equal(0, granted);
        Assert.True(run.Log.Contains("[Error] OnCloseVideo"));
        Assert.Equal(7, run.Log.Lines.Count(l => l.StartsWith("[Warning]", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_unit_id_the_host_does_not_know_fails_and_is_made_anew_on_the_next_show()
    {
        using var run = new WXGameRun(content =>
        {
            var path = Path.Combine(content, WXGameRun.AdvertDocument);
            // Replace does nothing when the text is not found, so this entry must match the
            // document to the letter; otherwise the banner would load and the expected warning
            // would be missing.
            File.WriteAllText(path, File.ReadAllText(path).Replace("\"Banner\": \"adunit-3f9a1c07b2d84e61\"", "\"Banner\": \"adunit-typo\"", StringComparison.Ordinal));
        });
        run.StepUntilStarted();
        run.Step(2);
        Assert.Contains(run.Log.Lines, l => l.StartsWith("[Warning] WXADBanner: banner failed: 1002", StringComparison.Ordinal));
        var first = WeChatHost.Current.Adverts.Adverts.OfType<WeChatBannerAd>().Single();

        WXManager.Instance!.WXADBanner!.showBanner();
        run.Step(2);
        // Single also proves that the failed banner has left the host's list, since two entries
        // would make it throw.
        var second = WeChatHost.Current.Adverts.Adverts.OfType<WeChatBannerAd>().Single();
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        Assert.False(second.IsShown);
    }

    [Fact]
    public void The_grids_take_their_places_and_a_named_object_makes_room_while_the_grid_is_up()
    {
        using var run = new WXGameRun();
        run.StepUntilStarted();
        run.Step(2);
        var placeholder = new GameObject("GridSpot");
        var bridge = WXManager.Instance!;

        // The start screen shows its one-tile grid; out of the way, only the couplet is counted.
        Assert.Single(WeChatHost.Current.Adverts.Adverts.OfType<WeChatCustomAd>(), a => a.IsShown);
        bridge.WXCusSingle!.hideGrid();
        bridge.WXCusDuiLian!.showGrid(false, "GridSpot");
        Assert.False(placeholder.ActiveSelf);
        var couplet = WeChatHost.Current.Adverts.Adverts.OfType<WeChatCustomAd>().Where(a => a.IsShown).ToArray();
        Assert.Equal(2, couplet.Length);
        // The pair is listed left grid first, one on each side of x = 640.
        Assert.True(couplet[0].Left < 640 && couplet[1].Left > 640);
        bridge.WXCusDuiLian.hideGrid();
        Assert.True(placeholder.ActiveSelf);
        Assert.DoesNotContain(WeChatHost.Current.Adverts.Adverts.OfType<WeChatCustomAd>(), a => a.IsShown);
        Assert.False(WeChatHost.Current.Adverts.FullScreenShown);

        // The player closing the grids gives the object back once the last of them is gone.
        bridge.WXCusDuiLian.showGrid(false, "GridSpot");
        var overlay = WeChatOverlayProbe.Overlay(run.World, WeChatAdService.OverlayObjectName);
        // The adverts captured before the hide are used again here, so the test relies on a second
        // show reusing the same objects and ids.
        ClickClose(overlay, couplet[0]);
        Assert.False(placeholder.ActiveSelf);
        ClickClose(overlay, couplet[1]);
        Assert.True(placeholder.ActiveSelf);
    }

    /// <summary>
    /// Closes a grid as a player would, through the button on its overlay panel, which is found by
    /// the advert's id. This exercises the host's close path instead of hideGrid.
    /// </summary>
    private static void ClickClose(GameObject overlay, WeChatCustomAd grid)
    {
        var panel = WeChatOverlayProbe.Named(overlay, "CustomAd" + grid.Id);
        Assert.NotNull(panel);
        WeChatOverlayProbe.Named(panel, "AdClose")!.GetComponent<Dogfight.Engine.UI.Button>()!.Click();
    }
}
