/*
 * Exercises the OPPO and VIVO advert manager against a simulated quick-game host: version gates,
 * rewards, failed and closed adverts, the desktop shortcut, loading progress and exit. Each test
 * builds an OVWorld with a platform kind, host version and advert document, calls the manager's
 * static methods, and steps time so that the host's delayed answers arrive. The manager keeps its
 * adverts, unit ids and one waiting reward callback in statics, so the world is disposed with each
 * test. Unknown unit ids in the document are how failures are provoked.
 */
using Dogfight.Game;
using Dogfight.Hosts.QuickGame;

namespace Dogfight.Tests.Game.Platform;

public sealed class OVManagerTests
{
    /// <summary>
    /// A letter marks an open feature and x a closed one. "xBxNxx" for VIVO 1035 therefore means
    /// that only the box portal and the banner are open. A version that was not reported opens
    /// everything on both kinds.
    /// </summary>
    public static TheoryData<string, int, string> Gates => new()
    {
        // Features open, in the order: reward, box portal, custom, banner, shortcut, vibration.
        { PlatformKind.Oppo, 1076, "RBxNSx" },
        { PlatformKind.Vivo, 1035, "xBxNxx" },
        { PlatformKind.Oppo, QuickGamePlatformVersion.NotReported, "RBCNSV" },
        { PlatformKind.Vivo, QuickGamePlatformVersion.NotReported, "RBCNSV" },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void Each_feature_has_its_own_minimum_version_per_kind(string kind, int version, string open)
    {
        using var world = new OVWorld(kind, version: version);
        var gates = new[]
        {
            (OVManager.RewardOppo, OVManager.RewardVivo), (OVManager.BoxPortalOppo, OVManager.BoxPortalVivo),
            (OVManager.CustomOppo, OVManager.CustomVivo), (OVManager.BannerOppo, OVManager.BannerVivo),
            (OVManager.ShortcutOppo, OVManager.ShortcutVivo), (OVManager.VibrationOppo, OVManager.VibrationVivo),
        };
        var seen = string.Concat(gates.Select((g, i) => OVManager.CheckVersionAPI(g.Item1, g.Item2) ? open[i] : 'x'));
        Assert.Equal(open, seen);

        // The gates decide what Init makes: the custom advert only where its gate is open.
        OVManager.Init();
        Assert.Equal(open[0] != 'x', OVManager.ADReward is not null);
        Assert.Equal(open[2] != 'x', OVManager.ADCustom is not null);
        Assert.NotNull(OVManager.ADBoxPortal);
        // Init makes no banner even where its gate is open; the banner exists only after
        // CreateBannerAD.
        Assert.Null(OVManager.ADBanner);
    }

    [Fact]
    public void Only_a_video_watched_to_its_end_pays_and_only_the_latest_reward()
    {
        using var world = new OVWorld();
        OVManager.Init();
        var paid = new List<string>();

        OVManager.ShowReward(() => paid.Add("early"));
        world.Step();
        OVManager.ADReward!.Close();
        world.Step(2);
        Assert.Empty(paid);
        // Closing early also clears the callback, so a later video cannot pay a reward the player
        // gave up.
        Assert.Null(OVManager.rewardCallBack);

        OVManager.ShowReward(() => paid.Add("first"));
        // Replaces "first" in the single callback slot; the one video watched below pays "second"
        // alone.
        OVManager.ShowReward(() => paid.Add("second"));
        world.StepSeconds(1.1f);
        Assert.True(OVManager.ADReward.CanCollect);
        OVManager.ADReward.Collect();
        world.Step(2);
        Assert.Equal(["second"], paid);
        Assert.Null(OVManager.rewardCallBack);
    }

    [Fact]
    public void A_failed_show_tells_the_player_makes_the_video_again_and_keeps_the_reward_until_replaced()
    {
        // The rewarded unit id becomes one the host does not know, so showing the video is
        // answered with a failure.
        using var world = new OVWorld(document: OVWorld.Document.Replace("\"104171\"", "\"nope\"", StringComparison.Ordinal));
        OVManager.Init();
        var first = OVManager.ADReward!;
        var paid = 0;
        OVManager.ShowReward(() => paid++);
        world.StepSeconds(0.3f);
        // The failure takes about half a second: at 0.3 seconds the advert is untouched, and at
        // 0.7 it has been replaced.
        Assert.Same(first, OVManager.ADReward);
        world.StepSeconds(0.4f);

        Assert.True(world.Host.AdLoadingNoticeShown);
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, OVManager.ADReward);
        // The replacement is only made ready. Showing it is left to the player's next press.
        Assert.False(OVManager.ADReward!.IsShown);
        Assert.NotNull(OVManager.rewardCallBack);
        Assert.Equal(0, paid);
        Assert.True(world.Log.Contains("[Info] Quick-game host: advert-loading notice shown"));

        // Adding 10 instead of 1 would tell the two callbacks apart. Neither pays, because the
        // remade video has the same unknown id and fails as well.
        OVManager.ShowReward(() => paid += 10);
        world.StepSeconds(1);
        Assert.Equal(0, paid);
    }

    [Fact]
    public void A_closed_gate_shows_nothing_and_never_runs_the_reward()
    {
        // VIVO needs 1041 for the rewarded video, so at 1035 Init makes none.
        using var world = new OVWorld(PlatformKind.Vivo, version: 1035);
        OVManager.Init();
        var paid = 0;
        OVManager.ShowReward(() => paid++);
        world.StepSeconds(2);
        Assert.Null(OVManager.ADReward);
        // With the gate closed the callback is not kept either, so nothing is left that could pay
        // later.
        Assert.Null(OVManager.rewardCallBack);
        Assert.Equal(0, paid);
        Assert.DoesNotContain(world.Host.Adverts, a => a.IsShown);
    }

    [Fact]
    public void Every_failure_and_every_close_makes_the_advert_again()
    {
        // The banner and custom ids are unknown and fail when shown, while the box portal id is
        // valid and can be shown and closed.
        var unknown = "{\"Name\":\"王牌空战\",\"Reward\":\"104171\",\"Banner\":\"x1\",\"Box\":\"1041712\",\"Custom\":\"x3\"}";
        using var world = new OVWorld(document: unknown);
        OVManager.Init();

        // The banner fails every time and is made and shown again each time, a failure every half second.
        OVManager.CreateBannerAD();
        var banners = new HashSet<int> { OVManager.ADBanner!.Id };
        for (var i = 0; i < 3; i++)
        {
            // Failures fall at about 0.5, 1.0 and 1.5 seconds and the checks at 0.55, 1.1 and
            // 1.65, so each round sees one new banner. With the first that makes four ids.
            world.StepSeconds(0.55f);
            banners.Add(OVManager.ADBanner!.Id);
        }

        Assert.Equal(4, banners.Count);
        // A failed banner is removed from the host as it is replaced, so they do not pile up.
        Assert.Equal(1, world.Host.Adverts.Count(a => a.Kind == QuickGameAdKind.Banner));

        var custom = OVManager.ADCustom!;
        OVManager.ShowCustom();
        world.StepSeconds(0.6f);
        Assert.True(custom.IsDestroyed);
        // Unlike the banner, a failed custom advert is made again but not shown again.
        Assert.False(OVManager.ADCustom!.IsShown);

        var portal = OVManager.ADBoxPortal!;
        OVManager.ShowBoxPortal();
        Assert.True(portal.IsShown);
        portal.Close();
        world.Step(2);
        Assert.True(portal.IsDestroyed);
        Assert.NotSame(portal, OVManager.ADBoxPortal);
        // The failed banner and custom advert raise no notice for the player, in contrast to a
        // failed rewarded video.
        Assert.False(world.Host.AdLoadingNoticeShown);
    }

    [Fact]
    public void An_answer_for_the_banner_hidden_meanwhile_is_dropped()
    {
        using var world = new OVWorld(document: OVWorld.Document.Replace("\"1041711\"", "\"x\"", StringComparison.Ordinal));
        OVManager.CreateBannerAD();
        var banner = OVManager.ADBanner!;
        // Hiding comes before the failure answer is due. If that answer were still acted on, it
        // would bring back a banner the game had just hidden.
        OVManager.HideBanner();
        world.StepSeconds(1.5f);

        Assert.True(banner.IsDestroyed);
        // The field still refers to the destroyed banner, which shows that no replacement was
        // made; Init was not called, so the host has no other adverts.
        Assert.Same(banner, OVManager.ADBanner);
        Assert.Empty(world.Host.Adverts);
    }

    [Fact]
    public void The_shortcut_is_offered_only_when_missing_and_a_second_run_finds_it_installed()
    {
        string dataDirectory;
        using (var world = new OVWorld())
        {
            dataDirectory = world.DataDirectory;
            OVManager.InstallShortCut();
            world.Step(2);
            // The answer to the installed check is logged at error level in both outcomes, so
            // these lines do not signal a failure.
            Assert.True(world.Log.Contains("[Error] onHasShortcutInstalledFalse"));
            Assert.True(world.Host.ShortcutPromptShown);
            Assert.Equal(OVManager.ShortcutPrompt, world.Find("QuickGameHost/ShortcutDialog/Card/Prompt")!.GetComponent<Dogfight.Engine.UI.Text>()!.Content);
            world.Click("QuickGameHost/ShortcutDialog/Card/Add");
            Assert.False(world.Host.ShortcutPromptShown);
            Assert.True(File.Exists(Path.Combine(dataDirectory, QuickGameHost.StateFileName)));

            // A new host over the same folder, as the next run makes.
            world.World.DestroyImmediate(QuickGameHost.Instance.GameObject);
            OVManager.InstallShortCut();
            world.Step(2);
            Assert.True(world.Log.Contains("[Error] onHasShortcutInstalledTrue"));
            Assert.False(QuickGameHost.Instance.ShortcutPromptShown);
        }
    }

    [Fact]
    public void A_missing_advert_key_leaves_an_empty_unit_id_with_one_warning()
    {
        using var world = new OVWorld(document: "{\"Name\":\"王牌空战\",\"Reward\":\"104171\",\"Banner\":\"1041711\",\"Box\":\"1041712\"}");
        OVManager.Init();
        // A missing key gives an empty id and a warning, and start-up carries on: the other ids
        // are read and the host is initialised.
        Assert.Equal(string.Empty, OVManager.ADIDCustom);
        Assert.Equal("104171", OVManager.ADIDReward);
        Assert.Equal(1, world.Log.Count("[Warning] OVManager: the advert document has no \"Custom\""));
        Assert.True(world.Host.Initialised);
    }

    [Fact]
    public void Loading_progress_reaches_the_host_on_OPPO_only()
    {
        // This world is disposed before the VIVO one is built, as both work through the same
        // static manager and host.
        using (var oppo = new OVWorld(PlatformKind.Oppo))
        {
            OVManager.SetLoadingProgress(50);
            Assert.Equal(50, oppo.Host.LoadingProgress);
            Assert.NotNull(oppo.Find("QuickGameHost/LoadingProgress"));
        }

        using var vivo = new OVWorld(PlatformKind.Vivo);
        OVManager.SetLoadingProgress(50);
        // The value stays at -1 because on VIVO the call never reaches the host.
        Assert.Equal(-1, vivo.Host.LoadingProgress);
        Assert.Null(vivo.Find("QuickGameHost/LoadingProgress"));
    }

    [Fact]
    public void Disagreeing_closes_the_game_with_one_log_line()
    {
        using var world = new OVWorld();
        OVManager.ExitApplication();
        Assert.True(world.World.Quitting);
        Assert.Equal(1, world.Log.Count("Quick-game host: exit"));
    }
}
