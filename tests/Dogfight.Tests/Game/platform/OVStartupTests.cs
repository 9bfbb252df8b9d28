/*
 * Runs the game headlessly as one platform kind and checks how it starts: the rights notice, the
 * loading progress, the start screen, and whole rounds played by the autoplay drivers. Each test
 * owns a GameRun, steps it until a condition or log line appears, then reads the scene, the run's
 * log and the static QuickGameHost. Many checks compare exact log text, so a reworded message
 * fails a wait or leaves a DoesNotContain check with nothing to catch.
 */
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Hosts.QuickGame;
using Dogfight.Hosts.Touch;
using Dogfight.Hosts.WeChat;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Platform;

public sealed class OVStartupTests
{
    [Fact]
    public void OPPO_shows_the_notice_before_the_first_frame_reports_progress_in_order_and_sets_up_adverts_before_the_start_screen()
    {
        using var run = new GameRun(PlatformKind.Oppo);
        var progress = new List<int>();
        // A single step is taken on purpose: the notice must already be on the canvas and the
        // progress at 0 after it.
        run.Step();
        Assert.Equal("著作权人：" + run.Settings.RightsHolder + "\n登记号：skyace", GameObject.Find("Canvas")!.Transform.Find("txtRZ")!.GameObject.GetComponent<Dogfight.Engine.UI.Text>()!.Content);
        Assert.Equal(0, QuickGameHost.Instance.LoadingProgress);

        run.StepUntilAnswered(() =>
        {
            var now = QuickGameHost.Instance.LoadingProgress;
            // Only changes are recorded, so frames that repeat a value collapse: 0, 0, 50, 50, 100
            // becomes [0, 50, 100]. A step backwards or a skipped value would show up in the list.
            if (progress.Count == 0 || progress[^1] != now)
            {
                progress.Add(now);
            }

            return run.Log.Contains("Scene loaded: FrameStart");
        }, "the start screen");

        Assert.Equal([0, 50, 100], progress);
        Assert.True(run.IndexOf("Quick-game host: initialised") < run.IndexOf("Scene loaded: FrameStart"));
        Assert.NotNull(OVManager.ADReward);
        Assert.DoesNotContain(run.Log.Lines, l => l.Contains("not part of this build", StringComparison.Ordinal));
    }

    [Fact]
    public void VIVO_gets_the_notice_but_no_progress()
    {
        using var run = new GameRun(PlatformKind.Vivo);
        run.StepUntilLogged("Scene loaded: FrameStart");
        // Vivo leaves the progress at -1, whereas the Oppo run above reads 0 after its first step.
        Assert.Equal(-1, QuickGameHost.Instance.LoadingProgress);
        Assert.DoesNotContain(run.Log.Lines, l => l.Contains("loading progress", StringComparison.Ordinal) || l.Contains("not part of this build", StringComparison.Ordinal));
        Assert.True(run.Log.Contains("Quick-game host: initialised"));
    }

    [Fact]
    public void The_start_screen_shows_the_banner_the_buttons_and_the_privacy_panel_once_agreed_with_do_not_ask_again()
    {
        using var run = new GameRun(PlatformKind.Oppo);
        run.StepUntilAnswered(() => GameObject.Find("Canvas")?.Transform.Find("PrivatePanel") is not null, "the privacy panel");
        run.Step(2);
        var canvas = GameObject.Find("Canvas")!.Transform;
        // The comparison covers the order of the children as well as their names, so adding or
        // moving a canvas child changes the result.
        Assert.Equal(["btnPrivate", "btnVib", "PrivatePanel"], canvas.Children.Select(c => c.GameObject.Name));
        Assert.Contains(QuickGameHost.Instance.Adverts, a => a.Kind == QuickGameAdKind.Banner && a.IsShown);

        canvas.Find("PrivatePanel")!.GameObject.GetComponent<UIPrivatePanel>()!.togQue!.IsOn = true;
        canvas.Find("PrivatePanel/Card/btnAgree")!.GameObject.GetComponent<Dogfight.Engine.UI.Button>()!.Click();
        run.Step(2);
        Assert.Equal(1, PlayerPrefsManager.Instance.GetData("isNoMorePrivateQue"));

        // Round and back: no privacy panel this time, the shortcut is offered instead.
        GameSceneManager.Instance.LoadScene(SceneKey.Start);
        run.StepUntilAnswered(() => QuickGameHost.Instance.ShortcutPromptShown, "the shortcut prompt");
        Assert.Null(GameObject.Find("Canvas")!.Transform.Find("PrivatePanel"));
    }

    [Theory]
    [InlineData(PlatformKind.Wechat)]
    [InlineData(PlatformKind.Oppo)]
    public void Autoplay_presses_through_the_hosts_touches_and_whole_rounds_complete(string kind)
    {
        using var run = new GameRun(kind);
        var starts = 0;
        var fingers = new HashSet<int>();
        void Count(HostTouchEvent e)
        {
            // Events and fingers are counted apart: one event with two changed touches adds 1 to
            // starts but can add two identifiers.
            starts++;
            foreach (var t in e.ChangedTouches!)
            {
                fingers.Add(t.Identifier);
            }
        }

        if (kind == PlatformKind.Wechat)
        {
            WeChatHost.Current.OnTouchStart(Count);
        }
        else
        {
            QuickGameHost.Instance.TouchStart += Count;
        }

        run.StepUntilAnswered(
            () =>
            {
                // The driver acts inside the condition, so it gets its turn whenever the condition
                // is evaluated. The wait ends only when the end screen has been logged and the
                // match scene is current again, which proves that play again was pressed.
                AutoplayDrivers.BeforeFrame(run.World);
                return run.Log.Contains("Scene loaded: FrameEnd") && run.World.Scenes.CurrentSceneName == FrameMatchingScene.Name;
            },
            seconds: 240,
            what: "a round and the press of play again");

        Assert.True(run.Log.Contains("UIGamePanel: game over"));
        // The first set is the required minimum; further finger identifiers in the second would
        // not fail the check.
        Assert.Superset(new HashSet<int> { AutoplayTouch.TapFinger, AutoplayTouch.StickFinger, AutoplayTouch.FireFinger }, fingers);
        Assert.True(starts > 10, $"{starts} touch starts");
        Assert.DoesNotContain(run.Log.Lines, l => l.StartsWith("[Error]", StringComparison.Ordinal) || l.StartsWith("[Warning]", StringComparison.Ordinal));
    }
}
