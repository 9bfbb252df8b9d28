/*
 * Enters the matching scene with chosen preferences and checks the roster it builds for the ten
 * seats and the move to the game scene. Store writes the role and the role count, then
 * EnterMatching sets the mode and loads the scene, so that order must be kept. Quick mode makes
 * the timing short enough to count in frames; normal mode is checked seat by seat and in seconds.
 * The remaining tests feed in missing or impossible settings and look at the fallback roles.
 */
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Game;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Ui;

public sealed class UIMatchingPanelTests : IDisposable
{
    private readonly ScreenWorld screens = new();

    public void Dispose() => screens.Dispose();

    private static RoundManager Roster => RoundManager.Instance;

    /// <summary>
    /// A null leaves its key unwritten, which is how the never-stored case is made.
    /// </summary>
    private void Store(int? role, int? count)
    {
        if (role is { } r)
        {
            PlayerPrefsManager.Instance.SetData("CurrentRole", r);
        }

        if (count is { } c)
        {
            PlayerPrefsManager.Instance.SetData("ChooseRoleCount", c);
        }
    }

    private UIMatchingPanel EnterMatching(bool quick)
    {
        // The mode is set before the load, so that it is in place when the panel starts.
        GameSettings.Current = new GameSettings { MatchingIsQuick = quick };
        GameSceneManager.Instance.LoadScene(SceneKey.Match);
        screens.StepUntilScene(FrameMatchingScene.Name);
        return GameObject.Find("MatchingPanel")!.GetComponent<UIMatchingPanel>()!;
    }

    [Fact]
    public void Quick_mode_fills_ten_seats_one_frame_each_then_switches_to_the_round()
    {
        Store(3, 5);
        var panel = EnterMatching(quick: true);
        var frames = screens.StepUntilScene(FrameGameScene.Name);

        // Ten waits of 0.01 s at 60 frames a second: one frame each, plus the frame the load takes.
        Assert.InRange(frames, 10, 12);
        Assert.Equal(10, Roster.GetPlayerCount());
        for (var i = 0; i < 10; i++)
        {
            Assert.Equal("玩家" + (i + 1), Roster.GetName(i));
            Assert.Equal(i < 5, Roster.GetColor(i));
            Assert.Equal(0, Roster.GetScore(i));
            Assert.InRange(Roster.GetRole(i), 0, 4);
        }

        // Seat 0 is the player and keeps the stored role; the other seats may get any of the five.
        Assert.Equal(3, Roster.GetRole(0));
        Assert.True(Roster.GetIsPlayer(0));
        Assert.DoesNotContain(screens.Log.Lines, l => l.StartsWith("[Warning]", StringComparison.Ordinal) || l.StartsWith("[Error]", StringComparison.Ordinal));
        // The panel belongs to the matching scene and must be gone once the game scene has
        // replaced it.
        Assert.False(panel.IsAlive);
    }

    [Fact]
    public void Normal_mode_shows_seats_one_by_one_and_takes_one_to_three_seconds()
    {
        Store(1, 5);
        var panel = EnterMatching(quick: false);
        screens.Step();
        Assert.True(panel.PlayerHeads[0].ActiveSelf);
        Assert.False(panel.PlayerHeads[9].ActiveSelf);
        // A seat not yet filled has an empty name and role -1.
        Assert.Equal(string.Empty, Roster.GetName(9));
        Assert.Equal(-1, Roster.GetRole(9));

        var heads = GlobalResManager.Instance.RoleHeadSprites;
        // The role's picture sits on the second child of a seat's head object.
        var picture = panel.PlayerHeads[0].Transform.GetChild(1).GameObject.GetComponent<Image>()!;
        Assert.Same(heads[1], picture.Sprite);

        var frames = screens.StepUntilScene(FrameGameScene.Name, 400);
        // The frame count is turned into seconds. The upper margin is wider because each of the
        // ten waits can end up to a frame late, and the load takes frames too.
        Assert.InRange(frames * ScreenWorld.Frame, 1.0f - (2 * ScreenWorld.Frame), 3.0f + (12 * ScreenWorld.Frame));
    }

    [Fact]
    public void A_role_count_of_one_gives_every_participant_role_zero()
    {
        // With a count of one the only valid role is 0, so no seat has a choice.
        Store(0, 1);
        EnterMatching(quick: true);
        screens.StepUntilScene(FrameGameScene.Name);
        Assert.All(Enumerable.Range(0, 10), i => Assert.Equal(0, Roster.GetRole(i)));
    }

    /// <summary>
    /// The rows are nothing stored, a role beyond its count, a count of zero and a negative role.
    /// The last argument is the part of the warning that names the value at fault.
    /// </summary>
    [Theory]
    [InlineData(null, null, "never stored")]
    [InlineData(7, 4, "\"CurrentRole\" is 7")]
    [InlineData(2, 0, "\"ChooseRoleCount\" is 0")]
    [InlineData(-3, 5, "\"CurrentRole\" is -3")]
    public void Settings_never_stored_or_out_of_range_fall_back_with_a_warning_and_the_round_still_starts(int? role, int? count, string said)
    {
        Store(role, count);
        EnterMatching(quick: true);
        screens.StepUntilScene(FrameGameScene.Name);

        Assert.Contains(screens.Log.Lines, l => l.StartsWith("[Warning] UIMatchingPanel:", StringComparison.Ordinal) && l.Contains(said, StringComparison.Ordinal));
        // An unusable count falls back to the number of head pictures. With role 2 and count 0 the
        // role is therefore measured against the pictures, not against zero.
        var validRoles = count is > 0 and <= 5 ? count.Value : GlobalResManager.Instance.RoleHeadSprites.Count;
        Assert.All(Enumerable.Range(0, 10), i => Assert.InRange(Roster.GetRole(i), 0, validRoles - 1));
        // A missing role, or one outside 0 to validRoles - 1, must leave the player with role 0:
        // role 7 with count 4 does, as does -3.
        if (role is not { } r || r < 0 || r >= validRoles)
        {
            Assert.Equal(0, Roster.GetRole(0));
        }
    }

    [Fact]
    public void A_role_count_beyond_the_head_pictures_is_cut_to_them()
    {
        Store(1, 12);
        EnterMatching(quick: true);
        screens.StepUntilScene(FrameGameScene.Name);
        // Twelve is cut to the five pictures, so roles stay within 0 to 4 and the stored role 1
        // remains valid.
        Assert.All(Enumerable.Range(0, 10), i => Assert.InRange(Roster.GetRole(i), 0, 4));
        Assert.Equal(1, Roster.GetRole(0));
    }
}
