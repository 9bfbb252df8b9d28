using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Hosts.QuickGame;

namespace Dogfight.Game;

/// <summary>
/// Presses the round screens' buttons for unattended runs: closes a trap panel that is up, then "start" on the
/// start screen and "play again" on the end screen, each after the screen has been up for a moment so it can be
/// seen (and screenshotted). The matching screen moves on by itself.
/// </summary>
public sealed class ScreensAutoplay : IAutoplayDriver
{
    /// <summary>Frames a screen stays up before the driver presses on.</summary>
    public const int DwellFrames = 150;

    private string scene = string.Empty;
    private int framesInScene;

    private static readonly PerGame<ScreensAutoplay> SharedValue = new(static () => new ScreensAutoplay());

    /// <summary>The driver the screens register for autoplay runs.</summary>
    public static ScreensAutoplay Shared => SharedValue.Value;

    public void BeforeFrame(World world)
    {
        // An interstitial advert is closed once its close button shows; until then nothing beneath it can be pressed.
        CloseInterstitial(world);
        if (Dogfight.Hosts.WeChat.WeChatHost.Current.Adverts.FullScreenShown || Dogfight.Hosts.Android.MetaAdSdk.Current.FullScreenShown)
        {
            return;
        }

        var current = world.Scenes.CurrentSceneName;
        if (current != scene)
        {
            scene = current;
            framesInScene = 0;
            return;
        }

        if (++framesInScene < DwellFrames)
        {
            return;
        }

        var next = current switch
        {
            FrameStartScene.Name => "StartButton",
            FrameEndScene.Name => "AgainButton",
            _ => null,
        };
        if (next is null)
        {
            return;
        }

        // Whatever covers the screen is dismissed first, as a player would: the quick-game host's prompts and
        // adverts, the privacy text and panel (agreeing), a trap panel.
        if (PressQuickGameOverlay(world)
            || Press(world, "StartCanvas/Canvas/PrivateTextPanel/Card/btnClosePrivateText")
            || Press(world, "StartCanvas/Canvas/PrivatePanel/Card/btnAgree")
            || Press(world, "Trap1Canvas/Trap1/Overlay/Card/CloseButton")
            || Press(world, OwnerPath(current, next)))
        {
            framesInScene = 0;
        }
    }

    private static bool PressQuickGameOverlay(World world)
    {
        if (QuickGameHost.Existing is not { BlockingOverlayShown: true } host)
        {
            return false;
        }

        foreach (var child in host.Transform.Children)
        {
            var name = child.GameObject.Name;
            var close = name == "ShortcutDialog" ? child.Find("Card/Cancel")
                : name.StartsWith("BoxPortalAd", StringComparison.Ordinal) ? child.Find("Portal/AdClose")
                : name.StartsWith("RewardedVideoAd", StringComparison.Ordinal) ? child.Find("AdClose")
                : null;
            if (close?.GameObject.GetComponent<Button>() is { } button && close.GameObject.ActiveInHierarchy)
            {
                AutoplayTouch.Tap(world, button);
                return true;
            }
        }

        return false;
    }

    private static void CloseInterstitial(World world)
    {
        foreach (var o in world.Objects)
        {
            if (o.Name == "AdClose" && o.ActiveInHierarchy
                && o.Transform.Parent?.Parent?.GameObject.Name.StartsWith("InterstitialAd", StringComparison.Ordinal) == true
                && o.GetComponent<Button>() is { } close)
            {
                AutoplayTouch.Tap(world, close);
                return;
            }
        }
    }

    private static string OwnerPath(string scene, string button) => scene == FrameStartScene.Name
        ? "StartCanvas/StartPanel/" + button
        : "EndCanvas/EndPanel/" + button;

    private static bool Press(World world, string path)
    {
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var root = world.Find(path[..slash]);
        var target = root?.Transform.Find(path[(slash + 1)..])?.GameObject;
        if (target is null || !target.ActiveInHierarchy || target.GetComponent<Button>() is not { } button)
        {
            return false;
        }

        AutoplayTouch.Tap(world, button);
        return true;
    }
}
