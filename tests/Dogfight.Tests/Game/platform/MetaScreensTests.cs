/*
 * Plays the end and start screens in a test world and checks which 233 adverts they open. Start
 * must come first in a test: it builds the world, sets the advert positions directly instead of
 * loading them, and initialises the SDK. Entering a scene then runs its screen script, and the
 * SDK's list of open adverts shows what the script asked for.
 */
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Game;
using Dogfight.Hosts.Android;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Platform;

/// <summary>The shipped start and end screen scripts on 233, with the SDK initialised as start-up leaves it.</summary>
public sealed class MetaScreensTests : IDisposable
{
    private const string Bonus = "EndCanvas/EndPanel/BonusButton";
    /// <summary>
    /// Null until Start runs, and Dispose uses it, so a test has to call Start before anything
    /// else.
    /// </summary>
    private ScreenWorld screens = null!;

    public void Dispose() => screens.Dispose();

    [Fact]
    public void The_end_screen_shows_the_interstitial_and_pays_the_bonus_as_the_rewarded_video_starts_once_per_visit()
    {
        Start(PlatformKind.Meta);
        screens.Enter(SceneKey.End, FrameEndScene.Name);
        var interstitial = Assert.Single(MetaAdSdk.Current.Open);
        Assert.Equal(MetaAdKind.Interstitial, interstitial.Kind);
        Assert.True(screens.Object(Bonus).ActiveSelf);
        interstitial.Close();

        screens.Click(Bonus);
        var video = Assert.Single(MetaAdSdk.Current.Open);
        Assert.Equal(MetaAdKind.RewardedVideo, video.Kind);
        // Payment arrives some frames after the press, when the video is shown, so the log line is
        // the signal to wait for.
        screens.StepUntilAnswered(() => screens.Log.Contains("UIEndPanel: bonus paid, 100 coins"));
        Assert.Equal("已领 +100金币", screens.Object(Bonus + "/Face/Label").GetComponent<Text>()!.Content);
        Assert.Equal(100, PlayerPrefsManager.Instance.GetData("Coins"));
        Assert.Equal(new Color(150, 150, 165), screens.Object(Bonus + "/Face").GetComponent<Image>()!.Color);
        video.Close();

        // The bonus was paid on this visit, so a second press must not open another video.
        screens.Click(Bonus);
        Assert.Empty(MetaAdSdk.Current.Open);
        Assert.DoesNotContain(screens.Log.Lines, l => l.StartsWith("[Error]", StringComparison.Ordinal) || l.StartsWith("[Warning]", StringComparison.Ordinal));
    }

    [Fact]
    public void On_a_kind_without_adverts_the_end_screen_offers_no_bonus_and_no_233_advert()
    {
        Start(PlatformKind.QQ);
        screens.Enter(SceneKey.End, FrameEndScene.Name);
        Assert.False(screens.Object(Bonus).ActiveSelf);
        // The SDK was initialised here too, so the empty list comes from the platform kind and not
        // from a missing SDK.
        Assert.Empty(MetaAdSdk.Current.Open);
    }

    [Fact]
    public void The_start_screen_shows_the_full_screen_video_once_the_timer_has_passed_the_threshold_since_the_last()
    {
        Start(PlatformKind.Meta);
        screens.Enter(SceneKey.Start, FrameStartScene.Name);
        Assert.Empty(MetaAdSdk.Current.Open);

        // Ninety seconds of game time, fast.
        screens.World.Time.TimeScale = 50;
        screens.StepUntilAnswered(() => MetaManager.ScreenADTimer > 91);
        screens.World.Time.TimeScale = 1;
        screens.Enter(SceneKey.Start, FrameStartScene.Name);
        var video = Assert.Single(MetaAdSdk.Current.Open);
        Assert.Equal(MetaAdKind.FullScreenVideo, video.Kind);

        // Showing the video restarted the wait, so coming back at once adds no second advert and
        // only the first is still open.
        screens.Enter(SceneKey.Start, FrameStartScene.Name);
        Assert.Single(MetaAdSdk.Current.Open);
    }

    private void Start(string platform)
    {
        screens = new ScreenWorld(platform);
        screens.World.Build(() =>
        {
            var sound = new GameObject("Sound");
            sound.KeepAcrossScenes();
            sound.AddComponent<Sound>();
            sound.AddComponent<AudioListener>().Enabled = false;
        });
        MetaManager.RewardID = 1002381;
        MetaManager.ScreenID = 1002382;
        MetaManager.InsID = 1002383;
        // The value is discarded; the read is made for its side effect, before the SDK starts.
        _ = MetaManager.Instance;
        MetaAdSdk.Current.Init(MetaManager.GetApplicationContext(), "skyace", new MetaInitListener());
    }
}
