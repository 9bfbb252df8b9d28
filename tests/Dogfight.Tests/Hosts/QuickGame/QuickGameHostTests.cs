/*
 * Runs the quick-game host inside a headless game and checks its adverts, JSON answers, loading
 * bar and notices. A test takes the host singleton, calls it, steps frames by hand and then looks
 * at callbacks, scene objects or log lines. Timed answers only move on when frames are stepped, so
 * an assertion placed before a step shows that nothing was answered inside the call itself. The
 * constructor must assign the static setup before a test first reads the instance.
 */
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Hosts.QuickGame;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Hosts.QuickGame;

public sealed class QuickGameHostTests : IDisposable
{
    private readonly HeadlessGame game = new();

    /// <summary>
    /// Field initialisers run before this body, so the headless game already exists here. The
    /// one-second failure delay is what the frame counts in the failure test rest on.
    /// </summary>
    public QuickGameHostTests() => QuickGameHost.Setup = new QuickGameHostSetup { PlatformVersion = QuickGamePlatformVersion.NotReported, FailureDelaySeconds = 1 };

    /// <summary>
    /// Read afresh on each use instead of being held in a field, because a field initialiser would
    /// touch Instance before the constructor had assigned Setup.
    /// </summary>
    private QuickGameHost Host => QuickGameHost.Instance;

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_manager_is_one_object_named_after_its_class_that_survives_scene_loads()
    {
        var host = Host;
        Assert.Same(host, QuickGameHost.Instance);
        Assert.Equal(nameof(QuickGameHost), host.GameObject.Name);
        Assert.True(host.GameObject.Persistent);
    }

    [Fact]
    public void A_failure_answers_after_about_a_second_on_the_main_thread_between_frames()
    {
        var ad = Host.CreateBannerAd(new QuickGameAdParam { AdUnitId = "banner-x" });
        QuickGameAdError? error = null;
        ad.Show(null, e => error = e);
        // At 60 frames a second, 50 frames are about 0.83 s, short of the one-second delay. The
        // next 15 make 65 frames, about 1.08 s, which is just past it.
        game.Step(50);
        Assert.Null(error);
        game.Step(15);
        Assert.Equal(QuickGameHost.ErrorUnknownUnit, error!.ErrCode);
        Assert.Contains("banner-x", error.ErrMsg, StringComparison.Ordinal);
        Assert.False(ad.IsShown);
    }

    [Fact]
    public void A_known_unit_shows_at_once_and_its_success_answer_comes_on_the_next_frame()
    {
        var ad = Host.CreateCustomAd(new QuickGameAdParam { AdUnitId = "1041713" });
        var shown = 0;
        ad.Show(() => shown++, _ => throw new InvalidOperationException("no failure expected"));
        // The advert is up as soon as Show returns, but the success callback waits for a frame, so
        // a caller must not count on it having run by then.
        Assert.True(ad.IsShown);
        Assert.Equal(0, shown);
        game.Step(1);
        Assert.Equal(1, shown);
        ad.Close();
        Assert.False(ad.IsShown);
    }

    [Theory]
    [InlineData("OnAdClose", "{\"adId\":999}", null)]
    [InlineData("OnAdClose", "nonsense", "OnAdClose not understood")]
    [InlineData("OnRewardedVideoClose", "{\"adId\":1}", "without \"isEnded\"")]
    [InlineData("OnShortcutAnswer", "{\"callId\":5,\"data\":true}", "OnShortcutAnswer not understood")]
    [InlineData("NoSuchMessage", "{}", "unknown message \"NoSuchMessage\"")]
    public void Answers_that_name_nothing_known_or_make_no_sense_are_dropped(string method, string json, string? warning)
    {
        var ad = Host.CreateRewardedVideoAd(new QuickGameAdParam { AdUnitId = "104171" });
        var closes = 0;
        // Subscribed on a live advert so that a close delivered by mistake would be counted;
        // without a listener the zero below would prove nothing.
        ad.OnRewardedVideoClose += _ => closes++;
        Host.Receive(method, json);
        Assert.Equal(0, closes);
        var warnings = game.Log.Lines.Where(l => l.StartsWith("[Warning]", StringComparison.Ordinal)).ToArray();
        // A null warning means the message is dropped silently, as for a well-formed close naming
        // advert 999. The other rows must leave exactly one warning line.
        if (warning is null)
        {
            Assert.Empty(warnings);
        }
        else
        {
            Assert.Contains(warning, Assert.Single(warnings), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_loading_bar_goes_a_moment_after_100_and_the_advert_notice_after_two_seconds()
    {
        Host.SetLoadingProgress(50);
        Host.ShowAdLoadingNotice();
        game.Step(10);
        Assert.NotNull(Host.Transform.Find("LoadingProgress"));
        Host.SetLoadingProgress(100);
        // The notice has now been up for 70 frames, about 1.2 s, so it must still show; the 70
        // frames after that bring it to 140, about 2.3 s, past its two seconds.
        game.Step(60);
        Assert.Null(Host.Transform.Find("LoadingProgress"));
        Assert.True(Host.AdLoadingNoticeShown);
        game.Step(70);
        Assert.False(Host.AdLoadingNoticeShown);
        Assert.Equal(["[Info] Quick-game host: loading progress 50", "[Info] Quick-game host: loading progress 100"], game.Log.Lines.Where(l => l.Contains("progress", StringComparison.Ordinal)));
    }

    [Fact]
    public void Pressing_an_advertised_game_shows_the_game_the_host_would_open_and_logs_it()
    {
        // The presses below go through pointer input and not through a direct call, so the scene
        // is given an event system first.
        UiFactory.Canvas("Screen").AddComponent<EventSystem>();
        var banner = Host.CreateBannerAd(new QuickGameAdParam { AdUnitId = "1041711" });
        banner.Show(null, null);
        var portal = Host.CreateBoxPortalAd(new QuickGameAdParam { AdUnitId = "1041712" });
        game.Step();

        var title = Host.Transform.Find($"BannerAd{banner.Id}/Title")!.GameObject.GetComponent<Text>()!.Content;
        // The game's name is the part of the title before the separator. Without a separator
        // IndexOf gives -1 and the slice throws, so a changed title format fails here.
        var bannerGame = title[..title.IndexOf(" · ", StringComparison.Ordinal)];
        Press(Host.Transform.Find($"BannerAd{banner.Id}")!);
        Assert.Equal($"即将打开「{bannerGame}」", Host.NoticeText);
        Assert.Contains($"[Info] Quick-game host: {banner} pressed, would open \"{bannerGame}\"", game.Log.Lines);

        portal.Show(null, null);
        game.Step();
        var tile = Host.Transform.Find($"BoxPortalAd{portal.Id}/Portal/Game4")!;
        var tileGame = tile.Find("Name")!.GameObject.GetComponent<Text>()!.Content;
        Press(tile);
        Assert.Equal($"即将打开「{tileGame}」", Host.NoticeText);
        Assert.Contains($"[Info] Quick-game host: {portal} pressed, would open \"{tileGame}\"", game.Log.Lines);
        Assert.True(portal.IsShown);
    }

    // A click as the window's mouse gives it, in the middle of the widget.
    private void Press(Transform widget)
    {
        // Press and release each get a frame of their own, so that the game sees the button down
        // before it sees it up. The centre is worked out from the current screen size.
        var input = game.World.Input;
        input.MousePosition = widget.GameObject.GetComponent<RectTransform>()!.ScreenRect(input.ScreenSize).Center;
        input.SetMouseButton(true, 1);
        game.Step();
        input.SetMouseButton(false, 0);
        game.Step();
    }
}
