/*
 * Fills the round's roster with known scores, enters the end scene and reads the finished panel
 * back by object path. The tests cover the ranking, the result, the buttons, the bonus and the
 * sound listener. FinishRound has to come before the scene is entered, because the panel takes its
 * rows and totals from the roster. xUnit makes a new instance for every test, so each one gets its
 * own screen world and sound object.
 */
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Game;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Ui;

public sealed class EndPanelTests : IDisposable
{
    private const string Panel = "EndCanvas/EndPanel/";
    private readonly ScreenWorld screens = new();
    private readonly AudioListener listener;

    /// <summary>
    /// The sound object is kept across scenes so that the listener field still refers to a live
    /// component once the end scene has loaded. It starts switched off, which lets a test see the
    /// scene switch it on.
    /// </summary>
    public EndPanelTests()
    {
        var sound = new GameObject("Sound");
        sound.KeepAcrossScenes();
        sound.AddComponent<Sound>();
        listener = sound.AddComponent<AudioListener>();
        listener.Enabled = false;
    }

    public void Dispose() => screens.Dispose();

    private string TextOf(string path) => screens.Object(Panel + path).GetComponent<Text>()!.Content;

    /// <summary>
    /// Stands in for a played round. It needs ten scores, as a shorter list would run out of range;
    /// indexes 0 to 4 are blue and 5 to 9 red, and names count from one, so index 5 is 玩家6.
    /// </summary>
    private void FinishRound(params int[] scores)
    {
        var roster = RoundManager.Instance;
        roster.Init(10);
        for (var i = 0; i < 10; i++)
        {
            roster.SetName(i, "玩家" + (i + 1));
            roster.SetColor(i, i < 5);
            roster.SetScore(i, scores[i]);
        }
    }

    [Fact]
    public void The_board_ranks_by_kills_marks_the_player_and_a_higher_blue_total_wins()
    {
        FinishRound(2, 5, 0, 0, 1, 5, 0, 0, 0, 0);
        screens.Enter(SceneKey.End, FrameEndScene.Name);

        // Equal scores keep roster order: 玩家2 and 玩家6 both have 5 and stay in that order, and so
        // do the planes without a kill.
        string[] expected = ["玩家2", "玩家6", "玩家1", "玩家5", "玩家3", "玩家4", "玩家7", "玩家8", "玩家9", "玩家10"];
        Assert.Equal(expected, Enumerable.Range(0, 10).Select(r => TextOf($"Board/Row{r}/Name")));
        Assert.Equal(["5", "5", "2", "1", "0"], Enumerable.Range(0, 5).Select(r => TextOf($"Board/Row{r}/Kills")));
        // The player is index 0 with 2 kills, behind the two fives, so the mark belongs on row 2
        // alone.
        Assert.Equal([2], Enumerable.Range(0, 10).Where(r => screens.Object($"{Panel}Board/Row{r}/Me").ActiveSelf));
        // The script paints the side marks itself: they must stay the round's own two colours.
        Assert.Equal(SidePalette.Blue with { A = 255 }, screens.Object($"{Panel}Board/Row0/Side").GetComponent<Image>()!.Color);
        // Row 1 holds 玩家6, whose index 5 makes it the first red plane.
        Assert.Equal(SidePalette.Red with { A = 255 }, screens.Object($"{Panel}Board/Row1/Side").GetComponent<Image>()!.Color);
        Assert.Equal("胜利", TextOf("Result"));
        // Blue is 2 + 5 + 0 + 0 + 1 = 8, and red has only the 5 of 玩家6.
        Assert.Equal("蓝队 8 : 5 红队", TextOf("Totals"));
        Assert.DoesNotContain(screens.Log.Lines, l => l.StartsWith("[Error]", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(new[] { 1, 0, 0, 0, 0, 0, 0, 0, 0, 3 })]
    [InlineData(new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void A_lower_or_equal_blue_total_loses(int[] scores)
    {
        // The two cases are 1 : 3 and 0 : 0, so a draw counts as a defeat just as a lower total
        // does.
        FinishRound(scores);
        screens.Enter(SceneKey.End, FrameEndScene.Name);
        Assert.Equal("失败", TextOf("Result"));
    }

    [Theory]
    [InlineData("AgainButton", FrameMatchingScene.Name)]
    [InlineData("HomeButton", FrameStartScene.Name)]
    public void The_buttons_lead_to_matching_or_home(string button, string scene)
    {
        FinishRound(0, 0, 0, 0, 0, 0, 0, 0, 0, 0);
        screens.Enter(SceneKey.End, FrameEndScene.Name);
        screens.Click(Panel + button);
        screens.StepUntilScene(scene);
    }

    [Fact]
    public void On_wechat_the_end_screen_offers_the_rewarded_video_for_the_bonus()
    {
        FinishRound(0, 0, 0, 0, 0, 0, 0, 0, 0, 0);
        screens.Enter(SceneKey.End, FrameEndScene.Name);
        Assert.True(screens.Object(Panel + "BonusButton").ActiveSelf);

        // Without a WeChat bridge (this world has none) the reward is granted at once.
        screens.Click(Panel + "BonusButton");
        // The exact figure also depends on the world starting without coins, since the reward adds
        // 100.
        Assert.Equal(100, PlayerPrefsManager.Instance.GetData("Coins"));
        Assert.Equal("已领 +100金币", TextOf("BonusButton/Face/Label"));
    }

    [Fact]
    public void Outside_their_scenes_the_panel_accessors_name_the_object_they_miss()
    {
        // Outside their scenes the accessors throw instead of returning null, and the message has
        // to quote the missing object's name.
        Assert.Contains("\"EndPanel\"", Assert.Throws<InvalidOperationException>(() => UIEndPanel.Instance).Message);
        Assert.Contains("\"StartPanel\"", Assert.Throws<InvalidOperationException>(() => UIStartPanel.Instance).Message);
    }

    [Fact]
    public void Entering_the_end_scene_switches_the_sound_listener_on_before_its_first_frame_and_only_then()
    {
        FinishRound(0, 0, 0, 0, 0, 0, 0, 0, 0, 0);
        GameSceneManager.Instance.LoadScene(SceneKey.End);
        // Asking for the scene does not load it yet, so the listener must still be off here.
        Assert.False(listener.Enabled);

        // The scene's start calls run at the end of the frame it loads in, before its first frame of its own.
        screens.Step();
        Assert.Equal(FrameEndScene.Name, screens.Scene);
        Assert.True(listener.Enabled);

        // The fix runs once: muting again later in the scene sticks.
        listener.Enabled = false;
        // Several frames are run because a listener switched on again every frame would show up
        // here.
        screens.Step(5);
        Assert.False(listener.Enabled);
    }
}
