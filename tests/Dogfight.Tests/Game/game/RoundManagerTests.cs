/*
 * Tests the roster that holds each player's score, side colour, role and name for a round. Every
 * test starts with a new game and an uninitialised RoundManager on an object called "Main"; Init
 * then sizes the roster, and the getters and setters address it by index. The tests cover what
 * happens outside the roster, what Init resets, how the ranking is ordered and how rounds are
 * counted.
 */
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Game;

public sealed class RoundManagerTests : IDisposable
{
    private readonly HeadlessGame game = new();
    private readonly RoundManager roster;

    public RoundManagerTests()
    {
        roster = new GameObject("Main").AddComponent<RoundManager>();
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void Instance_is_found_on_main_and_found_again_after_a_new_world()
    {
        Assert.Same(roster, RoundManager.Instance);
        // The roster found before belongs to the old world, so a lookup that kept it would return
        // the wrong object here.
        World.Reset();
        var again = new GameObject("Main").AddComponent<RoundManager>();
        Assert.Same(again, RoundManager.Instance);
    }

    [Fact]
    public void Before_the_first_init_every_getter_gives_its_default_and_setters_are_ignored()
    {
        // With no entries yet, the setters must neither throw nor create one. The defaults read
        // below differ in part from those of a fresh entry, whose score is 0 and whose name is
        // empty.
        roster.SetScore(0, 3);
        roster.SetColor(0, true);
        roster.SetRole(0, 2);
        roster.SetName(0, "x");
        Assert.Equal(0, roster.GetPlayerCount());
        Assert.Equal(-999, roster.GetScore(0));
        Assert.False(roster.GetColor(0));
        Assert.Equal(-1, roster.GetRole(0));
        Assert.False(roster.GetIsPlayer(0));
        Assert.Equal("None", roster.GetName(0));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(9, true)]
    [InlineData(10, false)]
    [InlineData(25, false)]
    public void Each_operation_addresses_an_entry_only_inside_the_roster(int index, bool inside)
    {
        // Ten entries have the indexes 0 to 9, so the cases 9 and 10 stand on either side of the
        // end.
        roster.Init(10);
        roster.SetScore(index, 5);
        roster.SetColor(index, true);
        roster.SetRole(index, 3);
        roster.SetName(index, "玩家7");

        Assert.Equal(inside ? 5 : -999, roster.GetScore(index));
        Assert.Equal(inside, roster.GetColor(index));
        Assert.Equal(inside ? 3 : -1, roster.GetRole(index));
        Assert.Equal(inside ? "玩家7" : "None", roster.GetName(index));
        // Init marks entry 0 as the player; outside the roster the answer is false.
        Assert.Equal(index == 0, roster.GetIsPlayer(index));
        Assert.Equal(10, roster.GetPlayerCount());
    }

    [Fact]
    public void Init_after_a_round_drops_every_old_value()
    {
        roster.Init(10);
        for (var i = 0; i < 10; i++)
        {
            roster.SetScore(i, i + 1);
            roster.SetName(i, "p" + i);
            roster.SetColor(i, i < 5);
            roster.SetRole(i, i % 4);
        }

        var old = roster.RoundPlayerDatas;
        // The player's entry has the lowest score, 1, so sorting moves it from index 0 to index 9.
        // Finding the player at 0 again after Init shows that the entries were rebuilt, not just
        // cleared in place.
        roster.SortRank();
        roster.Init(10);

        Assert.NotSame(old, roster.RoundPlayerDatas);
        Assert.Equal(10, roster.GetPlayerCount());
        for (var i = 0; i < 10; i++)
        {
            Assert.Equal(0, roster.GetScore(i));
            Assert.Equal(-1, roster.GetRole(i));
            Assert.False(roster.GetColor(i));
            Assert.Equal(string.Empty, roster.GetName(i));
            Assert.Equal(i == 0, roster.GetIsPlayer(i));
        }
    }

    [Fact]
    public void SortRank_orders_by_descending_score_and_keeps_ties_in_roster_order()
    {
        roster.Init(4);
        // The two fives must keep their order, which gives 1, 2, 0, 3. The player flag travels
        // with its entry, from index 0 to index 2.
        int[] scores = [2, 5, 5, 0];
        for (var i = 0; i < scores.Length; i++)
        {
            roster.SetScore(i, scores[i]);
            roster.SetName(i, "index " + i);
        }

        roster.SortRank();

        Assert.Equal(["index 1", "index 2", "index 0", "index 3"], roster.RoundPlayerDatas.Select(d => d.Name));
        Assert.True(roster.GetIsPlayer(2));
    }

    [Fact]
    public void Sort_is_the_second_score_minus_the_first_and_does_not_wrap()
    {
        var a = new RoundPlayerData { Score = 7 };
        var b = new RoundPlayerData { Score = 3 };
        Assert.Equal(-4, roster.Sort(a, b));
        Assert.Equal(4, roster.Sort(b, a));
        // Plain 32-bit subtraction of int.MinValue from int.MaxValue would wrap to -1 and rank the
        // lowest score first.
        Assert.True(roster.Sort(new RoundPlayerData { Score = int.MinValue }, new RoundPlayerData { Score = int.MaxValue }) > 0);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Init_counts_rounds_and_logs_the_number_only_when_asked(bool isPrint)
    {
        using var log = new LogRecorder();
        roster.isPrint = isPrint;
        roster.Init(10);
        roster.Init(10);
        roster.Init(10);
        Assert.Equal(3, roster.RoundCount);
        Assert.Equal(isPrint, log.Lines.Contains("[Error] Round 3"));
        // The count goes up on every Init whether or not it is printed; only the log lines depend
        // on the flag.
        Assert.Equal(isPrint ? 3 : 0, log.Count("] Round "));
    }

    [Fact]
    public void A_negative_index_is_refused()
    {
        roster.Init(10);
        // Unlike an index past the end, which gives the default, a negative one throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => roster.GetScore(-1));
    }
}
