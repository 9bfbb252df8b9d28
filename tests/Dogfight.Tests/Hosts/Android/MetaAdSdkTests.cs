/*
 * Drives the advert SDK in a headless game and checks which events its listeners get, in what
 * order and on which thread. A test shows an advert, steps frames to move it on, and presses its
 * buttons by calling Close, Skip or Click. The SDK raises the events on its own worker thread,
 * where Record notes each event and its thread under a lock. The tests therefore wait with
 * StepUntilAnswered or WaitForEvents before they compare the list, and finish by checking the
 * threads.
 */
using Dogfight.Engine;
using Dogfight.Hosts.Android;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Hosts.Android;

public sealed class MetaAdSdkTests : IDisposable
{
    /// <summary>
    /// Position numbers known to the SDK through the dictionary below; 99, used in a failure test,
    /// is deliberately absent from it.
    /// </summary>
    private const int Rewarded = 11;
    private const int Screen = 12;
    private const int Interstitial = 13;

    private readonly HeadlessGame game = new();
    private readonly List<string> events = [];
    /// <summary>
    /// Managed ids of the threads the handlers ran on, guarded by the lock on events.
    /// </summary>
    private readonly HashSet<int> eventThreads = [];
    private readonly MetaAdSdk sdk = new(new Dictionary<int, MetaAdKind>
    {
        [Rewarded] = MetaAdKind.RewardedVideo,
        [Screen] = MetaAdKind.FullScreenVideo,
        [Interstitial] = MetaAdKind.Interstitial,
    })
    {
        // One second of video and half a second before the skip keep the tests short while leaving
        // a span in which the skip is not yet offered.
        VideoSeconds = 1f,
        SkipDelaySeconds = 0.5f,
    };

    public void Dispose()
    {
        // The SDK goes first, while the world that holds its panels still exists.
        sdk.Dispose();
        game.Dispose();
    }

    [Fact]
    public void A_rewarded_video_shows_at_once_offers_close_and_skip_and_pays_its_own_reward_at_the_end()
    {
        Initialise();
        sdk.ShowVideoAd(Rewarded, Video());
        // The advert is listed as open straight after the call, before any frame has run.
        var ad = sdk.Open.Single();
        Assert.True(ad.CanClose);
        Assert.True(ad.CanSkip);

        // The first frame puts the video on screen and raises the event; waiting on the worker, not on more frames, keeps the video's clock where it was.
        game.Step();
        Assert.True(sdk.WaitForEvents(TimeSpan.FromSeconds(30)));
        Assert.Equal(["shown"], Events());
        Assert.True(ad.Elapsed < 0.1f, "the shown event goes out as the video appears");
        Assert.Contains("233 · 激励视频", WeChatOverlayProbe.Texts(ad.Panel!));

        // Frames are stepped here because the video has to play to its end before the reward is
        // due.
        game.StepUntilAnswered(() => Seen("reward"));
        Assert.True(ad.OnEndCard);
        Assert.False(ad.CanSkip);
        ad.Close();
        game.StepUntilAnswered(() => Seen("closed"));
        // The list is compared whole, so the order counts and a stray click or skip event would
        // fail.
        Assert.Equal(["shown", "completed", "reward", "closed"], Events());
        Assert.False(sdk.FullScreenShown);
        AssertEventsOffTheMainThread();
    }

    [Fact]
    public void A_full_screen_video_offers_its_skip_after_the_countdown_and_skipping_leads_to_the_end_card()
    {
        Initialise();
        sdk.ShowVideoAd(Screen, Video());
        var ad = sdk.Open.Single();
        // Five frames end before the half-second countdown, so neither button is offered yet.
        game.Step(5);
        Assert.False(ad.CanSkip);
        Assert.False(ad.CanClose);
        // Closing while CanClose is false must have no effect.
        ad.Close();
        Assert.True(ad.IsOpen);

        game.StepUntilAnswered(() => ad.CanSkip);
        ad.Skip();
        Assert.True(ad.OnEndCard);
        ad.Close();
        game.StepUntilAnswered(() => Seen("closed"));
        // Skipping goes to the end card without "completed"; that event belongs to a video played
        // to its end.
        Assert.Equal(["shown", "skip clicked", "closed"], Events());
        AssertEventsOffTheMainThread();
    }

    [Fact]
    public void An_interstitial_can_be_clicked_and_closed_at_once()
    {
        Initialise();
        var listener = new MetaAdListener();
        listener.Shown += () => Record("shown");
        listener.Clicked += () => Record("clicked");
        listener.Closed += () => Record("closed");
        sdk.ShowInterstitialAd(Interstitial, listener);
        var ad = sdk.Open.Single();
        Assert.True(ad.CanClose);
        Assert.False(ad.CanSkip);
        Assert.Contains("233 · 插屏广告", WeChatOverlayProbe.Texts(ad.Panel!));

        // The frame comes before the click so that "shown" is raised ahead of "clicked" in the
        // expected order.
        game.Step();
        ad.Click();
        ad.Close();
        game.StepUntilAnswered(() => Seen("closed"));
        Assert.Equal(["shown", "clicked", "closed"], Events());
        AssertEventsOffTheMainThread();
    }

    /// <summary>
    /// The label picks the call made in the test and the number is the error code expected from it.
    /// Mixing up the two kinds of advert gives the same code in either direction.
    /// </summary>
    public static TheoryData<string, int> ShowFailures => new()
    {
        { "before init", MetaAdSdk.ErrorNotInitialised },
        { "unknown position", MetaAdSdk.ErrorUnknownPosition },
        { "interstitial as video", MetaAdSdk.ErrorWrongKind },
        { "video as interstitial", MetaAdSdk.ErrorWrongKind },
        { "too many open", MetaAdSdk.ErrorTooManyOpen },
    };

    [Theory]
    [MemberData(nameof(ShowFailures))]
    public void A_show_that_cannot_be_done_fails_with_a_code_a_log_line_and_a_notice(string what, int code)
    {
        // Every case but the first needs a working SDK, so that its own error is the one reported.
        if (what != "before init")
        {
            Initialise();
        }

        var video = Video();
        var advert = new MetaAdListener();
        advert.ShowFailed += (c, m) => Record($"failed {c}");
        advert.Shown += () => Record("shown");
        switch (what)
        {
            case "unknown position":
                sdk.ShowVideoAd(99, video);
                break;
            case "video as interstitial":
                sdk.ShowInterstitialAd(Screen, advert);
                break;
            case "too many open":
                // These adverts fill the limit with listeners that record nothing, so the list
                // holds only the answer to the one that follows.
                for (var i = 0; i < MetaAdSdk.MaxOpen; i++)
                {
                    sdk.ShowVideoAd(Screen, new MetaVideoListener());
                }

                sdk.ShowVideoAd(Rewarded, video);
                break;
            // Two cases end here. Before init a valid rewarded position is used, so the missing
            // init is the only reason to fail; otherwise the interstitial position is asked for a
            // video.
            default:
                sdk.ShowVideoAd(what == "before init" ? Rewarded : Interstitial, video);
                break;
        }

        game.Step(3);
        Assert.True(sdk.WaitForEvents(TimeSpan.FromSeconds(30)));
        // A single entry proves that the failure is reported once and that no "shown" comes with
        // it.
        Assert.Equal([$"failed {code}"], Events());
        // A refused advert is not added: the list stays at the limit in the crowded case and empty
        // in the others.
        Assert.Equal(what == "too many open" ? MetaAdSdk.MaxOpen : 0, sdk.Open.Count);
        Assert.Contains(game.Log.Lines, l => l.StartsWith("[Info] 233 advert SDK: position ", StringComparison.Ordinal) && l.Contains($"failed to show: {code} ", StringComparison.Ordinal));
        var canvas = WeChatOverlayProbe.Overlay(game.World, MetaAdSdk.OverlayObjectName);
        Assert.Contains($"广告暂时无法播放（{code}）", WeChatOverlayProbe.Texts(canvas));
        AssertEventsOffTheMainThread();
    }

    /// <summary>
    /// Code 0 marks the case that succeeds. A missing context and an activity give the same error,
    /// and a key of one space counts as no key.
    /// </summary>
    public static TheoryData<string, string, int> InitCases => new()
    {
        { "application", "skyace", 0 },
        { "none", "skyace", MetaAdSdk.ErrorNoContext },
        { "activity", "skyace", MetaAdSdk.ErrorNoContext },
        { "application", " ", MetaAdSdk.ErrorNoAppKey },
    };

    [Theory]
    [MemberData(nameof(InitCases))]
    public void Init_needs_the_application_context_and_an_app_key(string context, string appKey, int code)
    {
        var javaContext = context switch
        {
            "application" => new JavaObject(JavaBridge.ApplicationClass),
            "activity" => new JavaObject(JavaBridge.ActivityClass),
            _ => null,
        };
        var listener = new MetaInitListener();
        listener.Succeeded += () => Record("ok");
        listener.Failed += (c, m) => Record($"failed {c}: {m}");

        sdk.Init(javaContext, appKey, listener);
        // The repeated call must be answered as well, with the same result as the first, although
        // a success is logged only once.
        sdk.Init(javaContext, appKey, listener);
        Assert.True(sdk.WaitForEvents(TimeSpan.FromSeconds(30)));

        var answer = code == 0 ? "ok" : $"failed {code}";
        // Failures carry a message after the code, so only the start of each entry is compared.
        Assert.All(Events(), e => Assert.StartsWith(answer, e, StringComparison.Ordinal));
        Assert.Equal(2, Events().Count);
        Assert.Equal(code == 0 ? appKey : null, sdk.AppKey);
        Assert.Equal(code == 0 ? 1 : 0, game.Log.Count($"[Info] 233 advert SDK: initialised with app key \"{appKey}\""));
        AssertEventsOffTheMainThread();
    }

    [Fact]
    public void A_second_init_with_another_app_key_fails_and_keeps_the_first()
    {
        Initialise();
        var listener = new MetaInitListener();
        listener.Failed += (c, m) => Record($"failed {c}");
        sdk.Init(new JavaObject(JavaBridge.ApplicationClass), "other", listener);
        Assert.True(sdk.WaitForEvents(TimeSpan.FromSeconds(30)));
        // The helper's own init uses a listener without handlers, so this failure is the only
        // entry.
        Assert.Equal([$"failed {MetaAdSdk.ErrorOtherAppKey}"], Events());
        Assert.Equal("app", sdk.AppKey);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_events_after_it_still_arrive()
    {
        Initialise();
        var listener = Video();
        // Handlers of one event run in the order they were added: Video's recorder notes "shown"
        // first, and then this one throws.
        listener.Shown += () => throw new InvalidOperationException("boom");
        sdk.ShowInterstitialAd(Interstitial, new MetaAdListener());
        sdk.ShowVideoAd(Rewarded, listener);
        game.StepUntilAnswered(() => Seen("shown"));
        // The video was opened after the interstitial, so it is the last in the list and the one
        // in front.
        sdk.Open[^1].Close();
        game.StepUntilAnswered(() => Seen("closed"));
        Assert.Contains("[Error] 233 advert SDK: video shown handler failed: InvalidOperationException: boom", game.Log.Lines);
    }

    [Fact]
    public void Only_the_front_advert_plays()
    {
        Initialise();
        sdk.ShowVideoAd(Rewarded, new MetaVideoListener());
        sdk.ShowVideoAd(Screen, new MetaVideoListener());
        // The advert opened last is in front. The one behind it is announced too, but its clock
        // stays at zero.
        game.Step(20);
        Assert.Equal(0f, sdk.Open[0].Elapsed);
        Assert.True(sdk.Open[1].Elapsed > 0f);
        Assert.All(sdk.Open, a => Assert.True(a.Announced));
    }

    private void Initialise() => sdk.Init(new JavaObject(JavaBridge.ApplicationClass), "app", new MetaInitListener());

    /// <summary>
    /// Records each of the listener's events it subscribes to, so a comparison of the whole list
    /// also shows which of them did not come.
    /// </summary>
    private MetaVideoListener Video()
    {
        var listener = new MetaVideoListener();
        listener.Shown += () => Record("shown");
        listener.ShowFailed += (c, m) => Record($"failed {c}");
        listener.Clicked += () => Record("clicked");
        listener.Closed += () => Record("closed");
        listener.Completed += () => Record("completed");
        listener.SkipClicked += () => Record("skip clicked");
        listener.Rewarded += () => Record("reward");
        return listener;
    }

    /// <summary>
    /// Runs on the SDK's worker while the test reads from the main thread, hence the lock shared
    /// with the readers below.
    /// </summary>
    private void Record(string what)
    {
        lock (events)
        {
            events.Add(what);
            eventThreads.Add(Environment.CurrentManagedThreadId);
        }
    }

    /// <summary>
    /// Returns a copy made under the lock, so an assertion can walk through it while the worker
    /// adds more.
    /// </summary>
    private List<string> Events()
    {
        lock (events)
        {
            return [.. events];
        }
    }

    private bool Seen(string what)
    {
        lock (events)
        {
            return events.Contains(what);
        }
    }

    /// <summary>
    /// Call it from the test's own thread, which is the one that steps the game and is taken here
    /// as the main thread.
    /// </summary>
    private void AssertEventsOffTheMainThread()
    {
        lock (events)
        {
            // With no event recorded the next check would pass without proving anything.
            Assert.NotEmpty(eventThreads);
            Assert.DoesNotContain(Environment.CurrentManagedThreadId, eventThreads);
            // Exactly one thread may have run the handlers, and it must be the one the SDK names.
            Assert.Equal([sdk.EventThreadId], eventThreads);
        }
    }
}
