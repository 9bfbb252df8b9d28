/*
 * Runs the 233 advert manager against an in-memory SDK and Java bridge and checks start-up, reward
 * payment, the advert timer and autoplay. Nearly every test begins with Start, which serves a
 * scrambled position document, loads the config store and then calls Init, so positions must have
 * arrived before Init reads them. SDK events are raised on the SDK's own thread and their effects
 * run on the main thread in a later frame. Tests therefore wait for events first and step frames
 * second, as Settle does. The manager, SDK and bridge are reached through statics, which is why
 * Start sets them up anew.
 */
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Hosts.Android;
using Dogfight.Publish;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Platform;

public sealed class MetaManagerTests : IDisposable
{
    /// <summary>
    /// Mixes bare numbers with one quoted number, so a successful start also shows that both
    /// spellings of an integer are accepted.
    /// </summary>
    private const string Positions = """{ "Reward": 1002381, "Screen": "1002382", "Inster": 1002383 }""";

    private readonly ConfigTestBucket bucket = new();
    /// <summary>
    /// Taken while the test object is built, to compare with the thread a reward callback runs on.
    /// </summary>
    private readonly int mainThread = Environment.CurrentManagedThreadId;

    public void Dispose() => bucket.Dispose();

    [Fact]
    public void Init_takes_the_app_key_and_the_three_positions_and_initialises_the_sdk()
    {
        Start(Positions);

        Assert.Equal("g1", MetaManager.APPKEY);
        Assert.Equal((1002381, 1002382, 1002383), (MetaManager.RewardID, MetaManager.ScreenID, MetaManager.InsID));
        Assert.Equal("g1", MetaAdSdk.Current.AppKey);
        Assert.Equal(1, bucket.Log.Count("[Info] 233 advert SDK: initialised with app key \"g1\""));
        var manager = GameObject.Find("MetaManager")!;
        Assert.True(manager.Persistent);
        Assert.Same(manager.GetComponent<MetaManager>(), MetaManager.Instance);
        // Zero open handles shows that every Java handle start-up took was released again.
        Assert.Equal(0, JavaBridge.Current.OpenHandles);
        Assert.False(MetaManager.IsEditor());
    }

    /// <summary>
    /// The rows cover text, a trailing-digit mix, a fraction, a leading space, overflow, a boolean
    /// and a missing key. 2147483648 is one above the largest int, so it is refused like any other
    /// non-integer. The boolean row checks only the start of the message, leaving the printed form
    /// of the value open.
    /// </summary>
    [Theory]
    [InlineData("""{ "Reward": "abc", "Screen": 2, "Inster": 3 }""", "Reward", "\"Reward\" is \"abc\", not a decimal integer")]
    [InlineData("""{ "Reward": 1, "Screen": "x12", "Inster": 3 }""", "Screen", "\"Screen\" is \"x12\", not a decimal integer")]
    [InlineData("""{ "Reward": 1, "Screen": 1.5, "Inster": 3 }""", "Screen", "\"Screen\" is \"1.5\", not a decimal integer")]
    [InlineData("""{ "Reward": 1, "Screen": " 2", "Inster": 3 }""", "Screen", "\"Screen\" is \" 2\", not a decimal integer")]
    [InlineData("""{ "Reward": 1, "Screen": 2147483648, "Inster": 3 }""", "Screen", "\"Screen\" is \"2147483648\", not a decimal integer")]
    [InlineData("""{ "Reward": 1, "Screen": 2, "Inster": true }""", "Inster", "\"Inster\" is \"")]
    [InlineData("""{ "Reward": 1, "Inster": 3 }""", "Screen", "has no \"Screen\"")]
    public void A_position_that_is_not_a_decimal_integer_stops_init_before_the_sdk_with_one_error_naming_it(string document, string key, string message)
    {
        Start(document);

        var errors = bucket.Log.Lines.Where(l => l.StartsWith("[Error]", StringComparison.Ordinal)).ToList();
        Assert.Single(errors);
        Assert.Contains(message, errors[0], StringComparison.Ordinal);
        Assert.Contains($"\"{key}\"", errors[0], StringComparison.Ordinal);
        Assert.Null(MetaAdSdk.Current.AppKey);
        Assert.DoesNotContain(bucket.Log.Lines, l => l.Contains("initialised with app key", StringComparison.Ordinal));
        // Positions are stored as they are read, in the order Reward, Screen, Inster. When Screen
        // is the bad one, Reward already holds 1 while the other two are still 0.
        if (key == "Screen")
        {
            Assert.Equal((1, 0, 0), (MetaManager.RewardID, MetaManager.ScreenID, MetaManager.InsID));
        }
    }

    [Fact]
    public void The_reward_is_paid_once_on_the_main_thread_as_the_video_starts_and_closing_at_once_keeps_it()
    {
        Start(Positions);
        var paid = new List<int>();
        MetaManager.ShowReward(() => paid.Add(Environment.CurrentManagedThreadId));
        // Asking for the reward only stores the callback and requests the video; nothing is paid
        // inside the call.
        Assert.Empty(paid);
        Assert.True(MetaManager.RewardWaiting);

        bucket.StepUntilAnswered(() => MetaAdSdk.Current.Open.Any(v => v.Announced));
        var video = MetaAdSdk.Current.Open.Single();

        // The shown event goes out on the SDK's own thread; no frame passes while it does, so the payment's frame is
        // the one after it, however slow that thread is.
        Assert.True(MetaAdSdk.Current.WaitForEvents(TimeSpan.FromSeconds(30)));
        bucket.Step(1);
        // The video lasts 30 seconds here, so under half a second elapsed proves payment at the
        // start and not at the end.
        Assert.True(video.Elapsed < 0.5f, $"paid {video.Elapsed} s into the video");
        Assert.Equal([mainThread], paid);
        Assert.NotEqual(mainThread, MetaAdSdk.Current.EventThreadId);
        Assert.False(MetaManager.RewardWaiting);

        // Closing early raises further events; the list must still hold one entry, so closing
        // neither pays again nor takes the payment back.
        video.Close();
        Settle();
        Assert.Single(paid);
    }

    [Fact]
    public void Two_rewards_asked_before_either_video_shows_the_first_shown_event_pays_the_second_and_the_other_finds_none()
    {
        Start(Positions);
        var paid = new List<string>();
        MetaManager.ShowReward(() => paid.Add("first"));
        // There is one slot for a waiting reward, so this call overwrites "first", which can no
        // longer be paid.
        MetaManager.ShowReward(() => paid.Add("second"));
        Assert.All(MetaAdSdk.Current.Open, v => Assert.False(v.Announced));

        bucket.StepUntilAnswered(() => MetaAdSdk.Current.Open.All(v => v.Announced) && paid.Count > 0);
        // The loop may stop as soon as one payment is made. Settling lets the other video's shown
        // event run too, and it must find the slot already emptied.
        Settle();
        Assert.Equal(["second"], paid);
        Assert.Equal(2, MetaAdSdk.Current.Open.Count);
        Assert.False(MetaManager.RewardWaiting);
    }

    [Fact]
    public void The_full_screen_video_and_the_interstitial_never_touch_a_waiting_reward()
    {
        // The rewarded position is unknown to the platform, so its video fails and the reward stays waiting.
        Start("""{ "Reward": 77, "Screen": 1002382, "Inster": 1002383 }""");
        var paid = 0;
        MetaManager.ShowReward(() => paid++);
        MetaManager.ShowScreenVideo();
        MetaManager.ShowInsVideo();
        var open = MetaAdSdk.Current.Open;
        // The failed rewarded video is absent from the open list, which leaves the full-screen
        // video at index 0 and the interstitial last.
        Assert.Equal([MetaAdKind.FullScreenVideo, MetaAdKind.Interstitial], open.Select(a => a.Kind));

        bucket.StepUntilAnswered(() => open.All(a => a.Announced));
        open[^1].Close();
        Settle();
        Assert.Equal(0, paid);
        // Neither the showing of the other two adverts nor the closing of the interstitial may
        // consume the reward; a failed rewarded video leaves it waiting as well.
        Assert.True(MetaManager.RewardWaiting);
        Assert.True(bucket.Log.Contains("[Info] 233 advert SDK: position 77 failed to show: 1002 no advert position 77"));
    }

    [Fact]
    public void The_screen_advert_timer_grows_with_game_time_and_stands_still_at_time_scale_zero()
    {
        Start(Positions);
        var from = MetaManager.ScreenADTimer;
        bucket.Step(60);
        // Sixty frames come to about one second of game time; the margin absorbs float rounding.
        Assert.InRange(MetaManager.ScreenADTimer - from, 0.99f, 1.01f);

        bucket.World.Time.TimeScale = 0;
        var held = MetaManager.ScreenADTimer;
        bucket.Step(30);
        // Exact equality is right here, because at scale zero nothing at all is added to the
        // timer.
        Assert.Equal(held, MetaManager.ScreenADTimer);
    }

    [Theory]
    [InlineData("missing field")]
    [InlineData("failing read")]
    public void The_player_class_handle_is_released_when_the_activity_cannot_be_read_and_the_failure_reaches_the_caller(string fault)
    {
        var bridge = new JavaBridge();
        // Both faults strike after the player class has been found: one class lacks the activity
        // field, the other throws when the field is read. The class handle is open by then and has
        // to be released on the way out.
        bridge.Define(JavaBridge.PlayerClass, fault == "missing field"
            ? new Dictionary<string, Func<JavaObject?>>()
            : new Dictionary<string, Func<JavaObject?>> { [JavaBridge.CurrentActivityField] = () => throw new JavaException("activity gone") });
        JavaBridge.Current = bridge;

        Assert.Throws<JavaException>(() => MetaManager.GetCurrentActivity());
        Assert.Throws<JavaException>(() => MetaManager.GetApplicationContext());
        Assert.Equal(0, bridge.OpenHandles);

        // Start-up goes on without adverts, saying why.
        Start(Positions, keepBridge: true);
        Assert.Null(MetaAdSdk.Current.AppKey);
        Assert.Single(bucket.Log.Lines, l => l.StartsWith("[Error] MetaManager: no application context (", StringComparison.Ordinal));
        Assert.Equal(0, bridge.OpenHandles);
    }

    [Fact]
    public void Autoplay_leaves_each_advert_after_a_moment_as_a_player_would()
    {
        Start(Positions);
        // Must follow Start, which sets the length to 30 seconds.
        MetaAdSdk.Current.VideoSeconds = 6;
        MetaManager.ShowReward(() => { });
        MetaManager.ShowScreenVideo();
        MetaManager.ShowInsVideo();
        var driver = new MetaManagerAutoplay();
        var frames = 0;
        // The condition doubles as a per-frame hook: it runs the driver, counts the call and ends
        // once no advert is open.
        bucket.StepUntilAnswered(() =>
        {
            driver.BeforeFrame(bucket.World);
            frames++;
            return MetaAdSdk.Current.Open.Count == 0;
        });

        // Each stays up for the dwell; the full-screen video also waits for its skip.
        Assert.True(frames >= 3 * MetaManagerAutoplay.DwellFrames, $"all closed after {frames} frames");
        Assert.True(bucket.Log.Contains("[Info] 233 advert SDK: Interstitial at position 1002383 shown"));
    }

    /// <summary>
    /// Brings the manager up as the game does: publish the documents, start the store, load it,
    /// then Init. With keepBridge the caller's Java bridge survives, so a faulty one can be tested
    /// through start-up.
    /// </summary>
    private void Start(string document, bool keepBridge = false)
    {
        var bridge = JavaBridge.Current;
        bucket.With("AD_ID_OV233/233/g1.json", Scrambler.Scramble(document)).With("Trap_Setting/T.json", "{}");
        var store = bucket.StartStore(PlatformKind.Meta, bucket.BaseAddress);
        if (keepBridge)
        {
            // Starting the store installs a bridge of its own, so the saved one goes back here,
            // before Init asks for the application context.
            JavaBridge.Current = bridge;
        }

        // Long enough that a video does not run out by itself while a test is looking at it.
        MetaAdSdk.Current.VideoSeconds = 30;
        var loaded = false;
        store.Load(() => loaded = true);
        bucket.StepUntilAnswered(() => loaded);
        MetaManager.Instance.Init();
        Assert.True(MetaAdSdk.Current.WaitForEvents(TimeSpan.FromSeconds(30)));
    }

    /// <summary>Lets every SDK event raised so far run, then the main-thread work it posted.</summary>
    private void Settle()
    {
        // The order matters: events post work to the main thread, so stepping first could pass
        // before that work exists.
        Assert.True(MetaAdSdk.Current.WaitForEvents(TimeSpan.FromSeconds(30)));
        bucket.Step(2);
    }
}
