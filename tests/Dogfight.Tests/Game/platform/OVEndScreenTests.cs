/*
 * Checks the end screen on the OPPO and VIVO quick-game hosts, using the OV versions of the panel
 * scripts. Each test configures the host, swaps those scripts into the loader, sets the unit ids
 * and creates the adverts, and only then enters the end scene, because the screen works with what
 * exists at that moment. The first test follows the custom advert, the box portal and the coin
 * bonus; the second uses host versions that lack one of the services.
 */
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Game;
using Dogfight.Hosts.QuickGame;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Platform;

public sealed class OVEndScreenTests
{
    [Theory]
    [InlineData(PlatformKind.Oppo)]
    [InlineData(PlatformKind.Vivo)]
    public void The_end_screen_shows_the_custom_advert_pays_coins_only_for_a_video_watched_to_its_end_and_opens_the_box_portal(string kind)
    {
        using var screens = new ScreenWorld(kind);
        // An unreported version leaves the feature gates open, and a one-second video keeps the
        // watched-to-the-end case short.
        QuickGameHost.Setup = new QuickGameHostSetup { PlatformVersion = QuickGamePlatformVersion.NotReported, RewardedVideoSeconds = 1 };
        var loader = screens.Main.GetComponent<FrameLuaManager>()!;
        foreach (var name in ScreenWorld.PanelScripts)
        {
            // The scripts must be replaced before the end scene is entered, since entering it runs
            // them.
            loader.Scripts[name] = ScriptText.Downloaded(File.ReadAllText(ScreenWorld.ScriptPath("OV", name)));
        }

        // The ids come before the Create calls, which make adverts for them.
        OVManager.ADIDReward = "104171";
        OVManager.ADIDBoxPortal = "1041712";
        OVManager.ADIDCustom = "1041713";
        OVManager.CreateRewardAD();
        OVManager.CreateBoxProtalAd();
        OVManager.CreateCustomAD();
        RoundManager.Instance.Init(10);
        screens.Enter(SceneKey.End, FrameEndScene.Name);

        // The custom advert comes up with the screen.
        screens.Step(2);
        Assert.True(OVManager.ADCustom!.IsShown);
        OVManager.ADCustom.Close();
        screens.Step(2);

        Assert.True(screens.Object("EndCanvas/EndPanel/MoreGamesButton").ActiveSelf);
        screens.Click("EndCanvas/EndPanel/MoreGamesButton");
        Assert.True(OVManager.ADBoxPortal!.IsShown);
        OVManager.ADBoxPortal.Close();
        screens.Step(2);

        screens.Click("EndCanvas/EndPanel/BonusButton");
        Assert.True(OVManager.ADReward!.IsShown);
        OVManager.ADReward.Close();
        screens.Step(2);
        // Closing before the end pays nothing, so the coin entry is still unset; -99 is what
        // GetData gives for a key with no stored value.
        Assert.Equal(-99, PlayerPrefsManager.Instance.GetData("Coins"));

        screens.Click("EndCanvas/EndPanel/BonusButton");
        // At 60 frames a second, 70 frames are about 1.17 seconds, just past the one-second video,
        // so the reward can now be collected.
        screens.Step(70);
        OVManager.ADReward.Collect();
        screens.Step(2);
        Assert.Equal(100, PlayerPrefsManager.Instance.GetData("Coins"));
        Assert.Equal("已领 +100金币", screens.Object("EndCanvas/EndPanel/BonusButton/Face/Label").GetComponent<Dogfight.Engine.UI.Text>()!.Content);
    }

    // VIVO below its rewarded-video version (1041) has the box portal (1020); OPPO below its box-portal version
    // (1076) has the rewarded video (1051).
    [Theory]
    [InlineData(PlatformKind.Vivo, 1035, "BonusButton", "Reward", 1041, "MoreGamesButton")]
    [InlineData(PlatformKind.Oppo, 1060, "MoreGamesButton", "BoxPortal", 1076, "BonusButton")]
    public void A_button_for_a_service_this_hosts_version_lacks_is_greyed_and_a_press_shows_the_hosts_notice(
        string kind, int version, string greyed, string service, int needed, string offered)
    {
        using var screens = new ScreenWorld(kind);
        QuickGameHost.Setup = new QuickGameHostSetup { PlatformVersion = version, RewardedVideoSeconds = 1 };
        var loader = screens.Main.GetComponent<FrameLuaManager>()!;
        foreach (var name in ScreenWorld.PanelScripts)
        {
            loader.Scripts[name] = ScriptText.Downloaded(File.ReadAllText(ScreenWorld.ScriptPath("OV", name)));
        }

        QuickGameHost.Instance.Initialise();
        // The host reports its version some frames after Initialise. Waiting for it makes the
        // gates judge by the row's number: VIVO 1035 is under 1041 for the video but over 1020 for
        // the box portal.
        screens.StepUntil(() => QuickGameHost.Instance.PlatformVersion == version);
        OVManager.ADIDReward = "104171";
        OVManager.ADIDBoxPortal = "1041712";
        OVManager.CreateRewardAD();
        OVManager.CreateBoxProtalAd();
        RoundManager.Instance.Init(10);
        screens.Enter(SceneKey.End, FrameEndScene.Name);

        var grey = new Color(150, 150, 165);
        // The unsupported service's button stays visible and still takes presses; only its face
        // colour marks it as unavailable.
        Assert.True(screens.Object($"EndCanvas/EndPanel/{greyed}").ActiveSelf);
        Assert.Equal(grey, screens.Object($"EndCanvas/EndPanel/{greyed}/Face").GetComponent<Image>()!.Color);
        Assert.NotEqual(grey, screens.Object($"EndCanvas/EndPanel/{offered}/Face").GetComponent<Image>()!.Color);

        screens.Click($"EndCanvas/EndPanel/{greyed}");
        Assert.Equal(QuickGameHost.UnsupportedNoticeText, QuickGameHost.Instance.NoticeText);
        Assert.Contains($"[Info] OVManager: {service} needs {kind} platform version {needed}; this host has {version}", screens.Log.Lines);
        // The press must end at the notice, with no advert opened behind it.
        Assert.DoesNotContain(QuickGameHost.Instance.Adverts, ad => ad.IsShown);
    }
}
