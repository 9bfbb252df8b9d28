/*
 * Walks through the start, matching and end screens and a played round, gathers the texts visible
 * at chosen moments, and fails on any Latin word outside the allowed set. Shown takes the sample,
 * the tests add the samples to one list, and AssertOneLanguage searches that list at the end. A
 * text that appears and goes between two samples is not seen, so each message of interest is
 * provoked just before a sample.
 */
using System.Text.RegularExpressions;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Game;
using Dogfight.Kit;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Ui;

/// <summary>The screens speak one language: every word they show is Chinese, bar key names and the HUD's own messages.</summary>
public sealed partial class ScreenLanguageTests
{
    // Key and button names, the matching screen's "VS" (as Chinese screens write it), and the HUD's scrolling "Win" and "Lose".
    private static readonly HashSet<string> Allowed = new(StringComparer.Ordinal) { "WASD", "Esc", "Alt", "Enter", "Start", "VS", "Win", "Lose" };

    [Fact]
    public void The_start_matching_and_end_screens_show_no_word_of_another_language()
    {
        using var screens = new ScreenWorld();
        var seen = new List<string>();
        screens.Enter(SceneKey.Start, FrameStartScene.Name);
        screens.Step(30);
        seen.AddRange(Shown(screens.World));
        screens.Click("StartCanvas/StartPanel/StartButton");
        screens.StepUntilScene(FrameMatchingScene.Name);
        for (var i = 0; i < 10; i++)
        {
            // Ten samples 30 frames apart catch texts that change while the seats fill.
            screens.Step(30);
            seen.AddRange(Shown(screens.World));
        }

        // The end screen is entered directly here, so the roster is filled by hand: seats 0 to 4
        // on one side, 5 to 9 on the other, with scores 0 to 9.
        var roster = RoundManager.Instance;
        roster.Init(10);
        for (var i = 0; i < 10; i++)
        {
            roster.SetName(i, "玩家" + (i + 1));
            roster.SetColor(i, i < 5);
            roster.SetScore(i, i);
        }

        screens.Enter(SceneKey.End, FrameEndScene.Name);
        screens.Step(30);
        seen.AddRange(Shown(screens.World));

        AssertOneLanguage(seen);
    }

    [Fact]
    public void The_round_s_HUD_warnings_and_death_notice_show_no_word_of_another_language()
    {
        using var round = new FlightRound();
        round.StartRound();
        round.Step();
        var seen = new List<string>();
        var player = KitPlayer.Flight!;

        // Low and nose down (the pull-up warning), shot down (the death notice and the kill feed), out past the edge.
        player.Transform.Position = player.Transform.Position with { Y = 40f };
        player.Orient(MathUtil.FromEuler(40f, -90f, 0f));
        round.Step();
        seen.AddRange(Shown(round.World));
        // The attacker is set before the kill so that the death notice can name plane 7, which the
        // check below expects as "P7".
        player.LastAttacker = round.Plane(7);
        player.Kill();
        round.Step();
        seen.AddRange(Shown(round.World));
        round.StepSeconds(4f);
        KitPlayer.Flight!.Transform.Position = Battlefield.Existing(round.World)!.Centre + new System.Numerics.Vector3(1700, 100, 0);
        round.Step();
        seen.AddRange(Shown(round.World));

        // These three prove that the messages were really on screen; otherwise the language check
        // could pass without having met them.
        Assert.Contains(CombatNotices.ShotDownBy("P7"), seen);
        Assert.Contains(RoundHud.PullUp, seen);
        Assert.Contains(RoundHud.EdgeOut, seen);
        AssertOneLanguage(seen);
    }

    /// <summary>
    /// A text counts when it is enabled, its whole parent chain is active and it is not empty.
    /// </summary>
    private static List<string> Shown(World world) =>
        world.FindComponents<Text>().Where(t => t.Enabled && t.GameObject.ActiveInHierarchy && t.Content.Length > 0).Select(t => t.Content).ToList();

    private static void AssertOneLanguage(List<string> seen)
    {
        Assert.NotEmpty(seen);
        // Matching is by whole word and case: "Win" passes, while "WIN" or "Winner" would be
        // reported with the text it stood in.
        var foreign = seen.SelectMany(t => Word().Matches(t).Select(m => (Word: m.Value, Text: t))).Where(w => !Allowed.Contains(w.Word)).ToList();
        Assert.True(foreign.Count == 0, "shown: " + string.Join("; ", foreign.Select(w => $"\"{w.Word}\" in \"{w.Text}\"").Distinct()));
    }

    /// <summary>
    /// Two letters are the least that count as a word, so "P7" yields no match.
    /// </summary>
    [GeneratedRegex("[A-Za-z]{2,}")]
    private static partial Regex Word();
}
