/*
 * Exercises the WeChat advert service in a headless game, from loading and showing to closing,
 * rewards, presses and destruction. Watch turns an advert's events into short strings in one
 * shared list, so a test can compare both what happened and in which order. Load answers arrive on
 * a stepped frame, which is why adverts are watched right after creation and before the first
 * step. What is on screen is checked through the overlay object, found by name in the world.
 */
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Hosts.WeChat;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Hosts.WeChat;

public sealed class WeChatAdServiceTests : IDisposable
{
    /// <summary>
    /// Accepted form of a unit id: the prefix and sixteen lower-case hex digits. The upper-case and
    /// the shortened variants in UnitCases are refused.
    /// </summary>
    private const string Known = "adunit-0123456789abcdef";

    private readonly HeadlessGame game = new();
    /// <summary>
    /// Initialisers run in textual order, so the headless game above exists before this host is
    /// built. Keep that order.
    /// </summary>
    private readonly WeChatAdService service = new WeChatHost("wx0123456789abcdef").Adverts;
    private readonly List<string> events = [];

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Gives four rows for each advert kind: one accepted id, then an empty, an upper-case and a
    /// too short one. A kind added to the enum gets its rows by itself, but Create must then know
    /// how to make it.
    /// </summary>
    public static TheoryData<WeChatAdKind, string, bool> UnitCases()
    {
        var data = new TheoryData<WeChatAdKind, string, bool>();
        foreach (var kind in Enum.GetValues<WeChatAdKind>())
        {
            data.Add(kind, Known, true);
            data.Add(kind, string.Empty, false);
            data.Add(kind, "adunit-0123456789ABCDEF", false);
            data.Add(kind, "adunit-0123", false);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(UnitCases))]
    public void Every_kind_loads_on_the_next_frame_and_an_unknown_unit_answers_with_an_error(WeChatAdKind kind, string unitId, bool known)
    {
        var ad = Watch(Create(kind, unitId));
        Assert.Empty(events);
        game.Step();
        Assert.Equal(known ? ["load"] : ["error 1002"], events);
        Assert.Equal(known, ad.IsLoaded);

        // Showing a failed advert asks again, and an unknown unit fails again.
        events.Clear();
        ad.Show();
        game.Step();
        Assert.Equal(known ? [] : ["error 1002"], events);
        Assert.Equal(known, ad.IsShown);
    }

    [Fact]
    public void Show_while_loading_shows_once_loaded()
    {
        var ad = Watch(service.CreateBannerAd(Known));
        // Creation has already started a load, so this call comes while one is under way; the
        // single "load" below shows that the two share one answer.
        ad.Load();
        ad.Show();
        Assert.False(ad.IsShown);
        game.Step();
        Assert.Equal(["load"], events);
        Assert.True(ad.IsShown);
    }

    [Fact]
    public void Banner_sits_on_the_bottom_edge_marked_as_an_advert_and_hide_takes_it_down_without_a_close()
    {
        var banner = Watch(service.CreateBannerAd(Known));
        game.Step();
        banner.Show();
        var overlay = WeChatOverlayProbe.Overlay(game.World, WeChatAdService.OverlayObjectName);
        Assert.Equal(WeChatAdService.OverlaySortOrder, overlay.GetComponent<Canvas>()!.SortOrder);
        Assert.Contains("广告", WeChatOverlayProbe.Texts(overlay));
        var rect = WeChatOverlayProbe.Named(overlay, "BannerAd" + banner.Id)!.GetComponent<RectTransform>()!.ScreenRect(game.World.Input.ScreenSize);
        // Screen Y grows downwards, so the banner's lower edge is Y plus Height. It may end up to
        // 10 pixels above the bottom of the screen.
        Assert.True(rect.Y + rect.Height >= game.World.Input.ScreenSize.Y - 10);

        banner.Hide();
        game.Step();
        Assert.False(banner.IsShown);
        Assert.Null(WeChatOverlayProbe.Named(overlay, "BannerAd" + banner.Id));
        Assert.Equal(["load"], events);

        // A hidden banner keeps its loaded advert: it comes back without a second "load", and only
        // the close button raises "close".
        banner.Show();
        Click(overlay, "AdClose");
        Assert.Equal(["load", "close"], events);
        Assert.False(banner.IsShown);
    }

    [Fact]
    public void Pressing_the_banner_or_a_grid_tile_shows_the_game_the_host_would_open_and_logs_it()
    {
        UiFactory.Canvas("Screen").AddComponent<EventSystem>();
        var banner = service.CreateBannerAd(Known);
        var grid = service.CreateCustomAd(Known, 40, 100, 3, 2);
        game.Step();
        banner.Show();
        grid.Show();
        game.Step();
        var overlay = WeChatOverlayProbe.Overlay(game.World, WeChatAdService.OverlayObjectName);

        Press(WeChatOverlayProbe.Named(overlay, "BannerAd" + banner.Id)!, new Vector2(-200, 0));
        Assert.Equal($"即将打开「{banner.Game}」", service.NoticeText);
        Assert.Contains($"[Info] WeChat host: {banner} pressed, would open \"{banner.Game}\"", game.Log.Lines);

        var panel = WeChatOverlayProbe.Named(overlay, "CustomAd" + grid.Id)!;
        // The tile's game is read from its label instead of being written into the test, so the
        // check holds whichever game the grid happens to offer.
        var name = WeChatOverlayProbe.Named(panel, "TileName4")!.GetComponent<Text>()!.Content;
        Press(WeChatOverlayProbe.Named(panel, "Tile4")!, Vector2.Zero);
        Assert.Equal($"即将打开「{name}」", service.NoticeText);
        Assert.Contains($"[Info] WeChat host: {grid} pressed, would open \"{name}\"", game.Log.Lines);
        Assert.True(banner.IsShown && grid.IsShown);

        // The notice lasts about two seconds, so 2.1 s of frames after the last press is enough
        // for it to be gone.
        game.Step(HeadlessGame.FramesIn(2.1f));
        Assert.Null(service.NoticeText);
    }

    [Fact]
    public void Custom_grid_is_placed_from_the_top_left_with_its_tiles()
    {
        var grid = service.CreateCustomAd(Known, 40, 100, 3, 2);
        // Shown before its load has been answered, so the one step below both loads the grid and
        // puts it up.
        grid.Show();
        game.Step();
        var overlay = WeChatOverlayProbe.Overlay(game.World, WeChatAdService.OverlayObjectName);
        var panel = WeChatOverlayProbe.Named(overlay, "CustomAd" + grid.Id)!;
        var rect = panel.GetComponent<RectTransform>()!.ScreenRect(new Vector2(1280, 720));
        Assert.Equal(40, rect.X, 3);
        Assert.Equal(100, rect.Y, 3);
        // Three by two makes six tiles counted from zero, so Tile5 is the last and Tile6 must not
        // exist.
        Assert.NotNull(WeChatOverlayProbe.Named(panel, "Tile5"));
        Assert.Null(WeChatOverlayProbe.Named(panel, "Tile6"));
        Assert.False(service.FullScreenShown);
    }

    [Fact]
    public void Interstitial_offers_its_close_only_after_the_countdown_then_fetches_the_next_one()
    {
        var ad = Watch(service.CreateInterstitialAd(Known));
        game.Step();
        ad.Show();
        game.Step();
        var overlay = WeChatOverlayProbe.Overlay(game.World, WeChatAdService.OverlayObjectName);
        Assert.True(service.FullScreenShown);
        Assert.Contains("3", WeChatOverlayProbe.Texts(overlay));
        // A close during the countdown is ignored, so the advert stays up and no "close" is
        // recorded.
        ad.Close();
        Assert.True(ad.IsShown);

        // One frame more than the delay itself, so that rounding of the frame time cannot leave
        // the countdown just short of its end.
        game.Step(HeadlessGame.FramesIn(service.InterstitialCloseDelaySeconds) + 1);
        Assert.True(ad.CanClose);
        Click(overlay, "AdClose");
        Assert.False(service.FullScreenShown);
        // No Load call is made here: closing starts the fetch of the next advert, and its "load"
        // arrives on this frame.
        game.Step();
        Assert.Equal(["load", "close", "load"], events);
    }

    [Fact]
    public void Rewarded_video_closed_early_gives_false_and_collected_after_playing_gives_true()
    {
        var ad = Watch(service.CreateRewardedVideoAd(Known));
        game.Step();
        ad.Show();
        game.Step(60);
        // 60 frames are one second, so this range holds for a video of about 4 to 6.7 s; a
        // five-second one would stand at 0.2. A change of RewardedVideoSeconds beyond those bounds
        // needs new numbers here.
        Assert.InRange(ad.Progress, 0.15f, 0.25f);
        Assert.False(ad.CanCollect);
        // Collecting before the end does nothing: the video stays up and gives no reward.
        ad.Collect();
        Assert.True(ad.IsShown);
        var overlay = WeChatOverlayProbe.Overlay(game.World, WeChatAdService.OverlayObjectName);
        Click(overlay, "AdClose");
        Assert.Equal(["load", "close False"], events);

        // After the early close the next video loads by itself. It has to play its full length
        // again, as the earlier second does not count.
        game.Step();
        Assert.Equal("load", events[^1]);
        ad.Show();
        game.Step(HeadlessGame.FramesIn(service.RewardedVideoSeconds) + 1);
        Assert.True(ad.CanCollect);
        Assert.Equal(1f, ad.Progress);
        Assert.Contains("奖励已解锁", WeChatOverlayProbe.Texts(overlay));
        Click(overlay, "AdCollect");
        Assert.Equal("close True", events[^1]);
        Assert.False(ad.IsShown);
    }

    [Fact]
    public void A_shown_full_screen_advert_catches_every_pointer_above_the_scene()
    {
        var scene = new GameObject("Canvas");
        scene.AddComponent<Canvas>();
        // The button under this canvas fills the screen, so the tested point would land on it if
        // the advert did not lie above and take the pointer.
        scene.AddComponent<RectTransform>().Stretch();
        var button = new GameObject("Button", scene.Transform);
        button.AddComponent<RectTransform>().Stretch();
        button.AddComponent<Image>();

        var ad = service.CreateRewardedVideoAd(Known);
        ad.Show();
        game.Step();
        var hit = UiTree.HitTest(game.World, new Vector2(100, 600), game.World.Input.ScreenSize);
        Assert.NotNull(hit);
        Assert.NotSame(button, hit.GameObject);
        Assert.Equal(WeChatAdService.OverlayObjectName, Root(hit.GameObject).Name);
    }

    [Fact]
    public void Destroyed_adverts_drop_pending_answers_and_refuse_later_calls_with_a_warning()
    {
        var ad = Watch(service.CreateRewardedVideoAd(Known));
        // Destroyed before any frame has run, while the load answer is still pending, so the empty
        // list below shows that this answer is dropped.
        ad.Destroy();
        game.Step();
        Assert.Empty(events);
        Assert.DoesNotContain(ad, service.Adverts);
        ad.Show();
        game.Step();
        Assert.False(ad.IsShown);
        Assert.True(game.Log.Contains("[Warning] WeChat host: show on destroyed RewardedVideo advert"));
    }

    [Fact]
    public void Adverts_on_screen_survive_a_scene_load()
    {
        game.World.Scenes.Register("Other", () => _ = new GameObject("Stuff"));
        var banner = service.CreateBannerAd(Known);
        // Show is called before the load is answered; the step below brings the banner up, so it
        // is on screen when the scene changes.
        banner.Show();
        game.Step();
        game.World.Scenes.LoadNow("Other");
        game.Step();
        Assert.True(banner.IsShown);
        Assert.NotNull(WeChatOverlayProbe.Named(WeChatOverlayProbe.Overlay(game.World, WeChatAdService.OverlayObjectName), "BannerAd" + banner.Id));
    }

    private static GameObject Root(GameObject o)
    {
        // Climbs to the topmost parent, because the hit may be any widget deep inside the overlay
        // while only the root bears the overlay's name.
        var t = o.Transform;
        while (t.Parent is not null)
        {
            t = t.Parent;
        }

        return t.GameObject;
    }

    /// <summary>
    /// The last arm takes whatever kind is not named above, which today has to be the rewarded
    /// video. A new kind would silently be created as one, so give it an arm of its own.
    /// </summary>
    private WeChatAd Create(WeChatAdKind kind, string unitId) => kind switch
    {
        WeChatAdKind.Banner => service.CreateBannerAd(unitId),
        WeChatAdKind.Custom => service.CreateCustomAd(unitId, 0, 0, 2, 1),
        WeChatAdKind.Interstitial => service.CreateInterstitialAd(unitId),
        _ => service.CreateRewardedVideoAd(unitId),
    };

    /// <summary>
    /// Records the advert's events and hands the same advert back in its own type, so creation and
    /// watching fit in one expression. Call it before stepping, or the first "load" is missed.
    /// </summary>
    private T Watch<T>(T ad)
        where T : WeChatAd
    {
        ad.Loaded += () => events.Add("load");
        ad.Failed += (code, _) => events.Add($"error {code}");
        // Closed is subscribed per type because its shape differs: the rewarded video passes
        // whether it ended, giving "close True" or "close False". A custom grid matches no case,
        // so a close of it would leave no entry.
        switch (ad)
        {
            case WeChatBannerAd b:
                b.Closed += () => events.Add("close");
                break;
            case WeChatInterstitialAd i:
                i.Closed += () => events.Add("close");
                break;
            case WeChatRewardedVideoAd r:
                r.Closed += ended => events.Add($"close {ended}");
                break;
        }

        return ad;
    }

    // A click as the window's mouse gives it, at an offset from the widget's middle.
    private void Press(GameObject widget, Vector2 offset)
    {
        // Goes the whole way through pointer input, with one frame for the press and one for the
        // release, so that hit testing and layering are covered too.
        var input = game.World.Input;
        input.MousePosition = widget.GetComponent<RectTransform>()!.ScreenRect(input.ScreenSize).Center + offset;
        input.SetMouseButton(true, 1);
        game.Step();
        input.SetMouseButton(false, 0);
        game.Step();
    }

    private static void Click(GameObject overlay, string name)
    {
        // Calls the button directly, without pointer input or a frame, so its effects can be
        // asserted at once. The null check makes a missing button fail by assertion here.
        var target = WeChatOverlayProbe.Named(overlay, name);
        Assert.NotNull(target);
        target.GetComponent<Button>()!.Click();
    }
}
