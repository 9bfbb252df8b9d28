/*
 * Plays rounds and checks the game panel: kill counting, the end of the round, the fire button,
 * the weapon label and quick mode. Kills are reported straight to Add_KillCounter by seat number,
 * where seat 0 is the player, seats below 5 are blue and the rest red. Tests that depend on a
 * delay step to just before and just after it, so they hold the delay to a narrow window.
 */
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Kit;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Ui;

public sealed class UIGamePanelTests
{
    /// <summary>
    /// Both rows give blue three kills and the player two of them. They differ in who makes the
    /// last: seat 0 brings "Win", while team mate 2 ends the round with the message still at "+1".
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 2, 0 }, "3", "Win")]
    [InlineData(new[] { 0, 0, 2 }, "3", "")]
    public void Three_blue_kills_end_a_round_to_3_with_Win_only_when_the_player_made_the_last(int[] killers, string blueText, string message)
    {
        using var round = new FlightRound(new() { ["KillCount"] = "3" });
        round.StartRound();
        round.Step();
        var panel = UIGamePanel.Instance!;
        var shown = new List<string>();
        foreach (var killer in killers)
        {
            panel.Add_KillCounter(killer);
            shown.Add(panel.messageScript!.GetComponent<Dogfight.Engine.UI.Text>()!.Content);
        }

        Assert.True(panel.isGameOver);
        Assert.Equal(blueText, panel.txtBlueScore!.Content);
        // Three kills of a target of three fill the bar completely.
        Assert.Equal(1f, panel.imgBluePercent!.FillAmount);
        // An empty message in the row stands for "no Win", and the text then expected is "+1".
        Assert.Equal(message == "Win" ? "Win" : "+1", shown[^1]);
        Assert.False(panel.btnFire!.ActiveSelf);
        Assert.False(panel.btnJoy!.ActiveSelf);
        Assert.Equal(killers.Count(k => k == 0), round.Roster.GetScore(0));
    }

    [Fact]
    public void Two_red_kills_end_a_round_to_2_with_Lose_then_End_loads_after_a_second_and_a_half()
    {
        using var round = new FlightRound(new() { ["KillCount"] = "2" });
        round.StartRound();
        round.Step();
        var panel = UIGamePanel.Instance!;
        // Seats 6 and 8 are both red, so the target of 2 is reached by the side and not by one
        // pilot.
        panel.Add_KillCounter(6);
        Assert.False(panel.isGameOver);
        Assert.Equal("1", panel.txtRedScore!.Content);
        panel.Add_KillCounter(8);
        Assert.True(panel.isGameOver);
        Assert.Equal("Lose", panel.messageScript!.GetComponent<Dogfight.Engine.UI.Text>()!.Content);

        // Later kills and calls change nothing; the end is logged once, with the result and the totals.
        panel.Add_KillCounter(6);
        panel.GameOver();
        // Seat 6 was reported twice, but the second kill came after the end and is not scored.
        Assert.Equal(1, round.Roster.GetScore(6));
        Assert.Equal("2", panel.txtRedScore.Content);
        Assert.Equal(["[Info] UIGamePanel: game over, red wins, blue 0 : red 2 (target 2)"], round.Log.Lines.Where(l => l.Contains("game over", StringComparison.Ordinal)));

        // 1.4 s is still short of the delay and 1.6 s is past it, which brackets the second and a
        // half.
        round.StepSeconds(1.4f);
        Assert.Equal(FrameGameScene.Name, round.World.Scenes.CurrentSceneName);
        round.StepSeconds(0.2f);
        Assert.Equal(FrameEndScene.Name, round.World.Scenes.CurrentSceneName);
    }

    [Fact]
    public void The_fire_button_shoots_the_current_weapon_only_while_the_player_has_a_plane()
    {
        using var round = new FlightRound();
        round.StartRound();
        round.Step();
        var panel = UIGamePanel.Instance!;
        var field = Battlefield.Existing(round.World)!;
        var before = field.ProjectilesInFlight;
        panel.btnFire!.GetComponent<Dogfight.Engine.UI.Button>()!.Click();
        // No frame is stepped between the click and this check, so the shot must leave within the
        // click.
        Assert.True(field.ProjectilesInFlight > before);

        KitPlayer.Flight!.Kill();
        round.StepSeconds(1.5f);
        var inFlight = field.ProjectilesInFlight;
        // ToArray fixes the values now; a lazy Select would be read only at the comparison, after
        // the button call, and would always match.
        var launches = KitPlayer.HudWeapon!.Weapons.Select(w => w.LastLaunch).ToArray();
        panel.OnbtnFireClick();
        Assert.Equal(launches, KitPlayer.HudWeapon.Weapons.Select(w => w.LastLaunch).ToArray());
    }

    [Fact]
    public void The_weapon_label_names_the_plane_as_the_start_screen_does()
    {
        using var round = new FlightRound();
        round.Roster.SetRole(0, 1);
        round.StartRound();
        round.Step(2);
        var label = UIGamePanel.Instance!.GetComponent<RoundHud>()!.WeaponLabel!.Content;
        // Only the end of the label is compared, so the weapon named before the separator is left
        // open.
        Assert.EndsWith(" · " + RoleCaption.NameOf(1), label);
    }

    [Fact]
    public void Quick_mode_ends_the_round_after_a_second_and_loads_End_at_once()
    {
        using var round = new FlightRound();

        // The round's world starts with fresh settings; quick mode is switched on for the scene about to load.
        Dogfight.Game.GameSettings.Current = new Dogfight.Game.GameSettings { GamePanelIsQuick = true };
        round.StartRound();
        // The round still runs at 0.95 s and End is loaded by 1.05 s, without the pause of 1.5 s
        // that follows a normal end.
        round.StepSeconds(0.95f);
        Assert.False(UIGamePanel.Instance!.isGameOver);
        round.StepSeconds(0.1f);
        Assert.Equal(FrameEndScene.Name, round.World.Scenes.CurrentSceneName);
    }
}
