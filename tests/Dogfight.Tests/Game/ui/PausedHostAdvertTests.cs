/*
 * Puts the same question to the rewarded videos of three hosts: whether a pause can be used to sit
 * one out. Each test sets a one-second video, lets it run for 30 frames, pauses for 180 and then
 * resumes. At 60 frames a second the pause is three times the video's length, so a video that
 * ignored it would be over. Progress, the reward and the pause notice are then compared before and
 * after resuming.
 */
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Hosts.Android;
using Dogfight.Hosts.QuickGame;
using Dogfight.Hosts.WeChat;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Ui;

/// <summary>A host's video on screen stands still while the game is paused, says so, and plays on after.</summary>
public sealed class PausedHostAdvertTests : IDisposable
{
    private readonly HeadlessGame game = new();
    private readonly PauseOverlay overlay;

    /// <summary>
    /// The game field is initialised before this body runs, so the world already exists when the
    /// overlay is built.
    /// </summary>
    public PausedHostAdvertTests()
    {
        overlay = PauseOverlay.Build(SoundVolumes.InMemory());
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_WeChat_rewarded_video_cannot_play_out_during_a_pause()
    {
        var adverts = new WeChatHost("wx0123456789abcdef").Adverts;
        adverts.RewardedVideoSeconds = 1f;
        var video = adverts.CreateRewardedVideoAd("adunit-0123456789abcdef");
        game.Step(1);
        video.Show();
        game.Step(30);
        var played = video.Progress;
        var panel = WeChatOverlayProbe.Overlay(game.World, WeChatAdService.OverlayObjectName);

        overlay.Open();
        game.Step(180);
        Assert.Equal(played, video.Progress);
        Assert.False(video.CanCollect);
        Assert.Contains("已暂停", WeChatOverlayProbe.Texts(panel));

        overlay.Resume();
        game.Step(10);
        Assert.DoesNotContain("已暂停", WeChatOverlayProbe.Texts(panel));
        // With the 30 frames before the pause and the 10 just run, this makes 70, enough for the
        // 60 that the video needs.
        game.Step(30);
        Assert.True(video.CanCollect);
    }

    [Fact]
    public void A_233_rewarded_video_pays_no_reward_during_a_pause()
    {
        using var sdk = new MetaAdSdk(new Dictionary<int, MetaAdKind> { [11] = MetaAdKind.RewardedVideo }) { VideoSeconds = 1f };
        var rewarded = 0;
        var listener = new MetaVideoListener();
        // Counted with interlocked and volatile access because the SDK's events may reach the
        // listener on another thread.
        listener.Rewarded += () => Interlocked.Increment(ref rewarded);
        sdk.Init(new JavaObject(JavaBridge.ApplicationClass), "app", new MetaInitListener());
        sdk.ShowVideoAd(11, listener);
        var ad = sdk.Open.Single();
        game.Step(30);
        var played = ad.Elapsed;

        overlay.Open();
        game.Step(180);
        // Waits until pending events have been delivered; without that, a count of zero could just
        // mean that the reward was still on its way.
        Assert.True(sdk.WaitForEvents(TimeSpan.FromSeconds(10)));
        Assert.Equal(0, Volatile.Read(ref rewarded));
        Assert.Equal(played, ad.Elapsed);
        Assert.Contains("已暂停", WeChatOverlayProbe.Texts(ad.Panel!));

        overlay.Resume();
        game.Step(40);
        Assert.True(sdk.WaitForEvents(TimeSpan.FromSeconds(10)));
        Assert.Equal(1, Volatile.Read(ref rewarded));
    }

    [Fact]
    public void A_quick_game_rewarded_video_cannot_play_out_during_a_pause()
    {
        // The setup is assigned before Instance is first used here, so that the host takes up the
        // one-second length.
        QuickGameHost.Setup = new QuickGameHostSetup { PlatformVersion = QuickGamePlatformVersion.NotReported, RewardedVideoSeconds = 1f };
        var host = QuickGameHost.Instance;
        var video = host.CreateRewardedVideoAd(new QuickGameAdParam { AdUnitId = "104171" });
        video.Show(null, null);
        game.Step(30);
        Assert.True(video.IsShown);

        overlay.Open();
        game.Step(180);
        Assert.False(video.CanCollect);
        Assert.Contains("已暂停", WeChatOverlayProbe.Texts(host.GameObject));

        overlay.Resume();
        // 30 frames before the pause and 40 after it pass the one-second mark, so the reward
        // becomes collectable.
        game.Step(40);
        Assert.True(video.CanCollect);
        Assert.DoesNotContain("已暂停", WeChatOverlayProbe.Texts(host.GameObject));
    }
}
