/*
 * Checks that a restart leaves no program-wide value behind from the run before. The single test
 * sets a spread of static members to values that a fresh start would not give, restarts the
 * headless game within the same process, then compares them with their defaults or with the
 * instances held earlier. Statics outlive a game world, so a holder that misses its reset would
 * carry one run's state into the next.
 */
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Hosts.Android;
using Dogfight.Hosts.QuickGame;
using Dogfight.Hosts.WeChat;
using Dogfight.Kit;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Framework;

public sealed class GameBootstrapTests
{
    [Fact]
    public void A_new_start_forgets_every_program_wide_value_a_run_changed()
    {
        using var game = new HeadlessGame();
        var settings = new GameSettings { ServerPath = "http://127.0.0.1:1/" };
        GameSettings.Current = settings;
        // Read while the run's settings are in force, so the last assertion can show that the path
        // really was taken up and that the empty string after the restart is a change.
        var cachedServerPath = FrameInit.ServerPath;
        var versions = ManifestVersions.Current;
        // The local keeps the old reference, because NotSame must tell a new object from the old
        // one even when their contents match.
        var quickGameSetup = QuickGameHost.Setup = new QuickGameHostSetup { RewardedVideoSeconds = 9 };
        var weChat = WeChatHost.Current = new WeChatHost("wx0000000000000000");
        var bridge = JavaBridge.Current = JavaBridge.Desktop();
        var sdk = MetaAdSdk.Current = new MetaAdSdk(MetaAdSdk.DesktopPositions);
        Damage.bulletNormal = 5;
        EnemySpawner.OthersHP = 5;
        FlightView.DeleySpawnTime = 9;
        OVManager.ADIDReward = "104171";
        OVManager.CountInstallShorCut = 2;
        MetaManager.APPKEY = "skyace";
        StartupFailure.Report("start-up", "a test");
        KitPlayer.Control = new GameObject("Plane").AddComponent<PlaneControl>();
        // Delegates are judged by what they return: after the restart this one must give the
        // current settings' app id.
        COSDataManager.WeChatAppId = static () => "stale";

        game.Restart();

        // Each line names a value whose holder did not register its reset.
        Assert.Multiple(
            () => Assert.NotSame(settings, GameSettings.Current),
            () => Assert.Equal(string.Empty, FrameInit.ServerPath),
            () => Assert.NotSame(versions, ManifestVersions.Current),
            () => Assert.NotSame(quickGameSetup, QuickGameHost.Setup),
            () => Assert.NotSame(weChat, WeChatHost.Current),
            () => Assert.NotSame(bridge, JavaBridge.Current),
            () => Assert.NotSame(sdk, MetaAdSdk.Current),
            () => Assert.Equal(-1, Damage.bulletNormal),
            () => Assert.Equal(-1, EnemySpawner.OthersHP),
            () => Assert.Equal(2f, FlightView.DeleySpawnTime),
            () => Assert.Equal(string.Empty, OVManager.ADIDReward),
            () => Assert.Equal(0, OVManager.CountInstallShorCut),
            () => Assert.Equal(string.Empty, MetaManager.APPKEY),
            () => Assert.Null(StartupFailure.Message),
            () => Assert.Null(KitPlayer.Control),
            () => Assert.Equal(GameSettings.Current.WeChatAppId, COSDataManager.WeChatAppId()));
        Assert.Equal("http://127.0.0.1:1/", cachedServerPath);
    }
}
