/*
 * Lets a bot that reads only the screen play ten seeded rounds at once, then judges them together
 * by average kills and by length. Each Play call builds its own round and bot and returns its
 * figures with a line for the test output.
 */
using System.Globalization;
using Dogfight.Game;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Game;

public sealed class ScreenBotTests(ITestOutputHelper output)
{
    private const int Rounds = 10;

    [Fact]
    public async Task A_bot_steering_only_by_the_screen_scores_in_normal_rounds_of_two_to_four_minutes()
    {
        // The rounds are games of their own, so they play side by side: the test takes about one round's time.
        var rounds = await Task.WhenAll(Enumerable.Range(1, Rounds).Select(seed => Task.Run(() => Play(seed))));
        foreach (var (seed, kills, length, line) in rounds)
        {
            output.WriteLine(line);
        }

        var average = rounds.Average(r => r.Kills);
        Assert.True(average >= 1.0, $"the bot made {average:F1} kills a round");
        // One round in ten may fall outside 120 to 240 s. A round stopped by the 400 s limit in
        // Play counts as one of those.
        Assert.True(rounds.Count(r => r.Length is >= 120 and <= 240) >= 9, $"rounds of {string.Join(", ", rounds.Select(r => r.Length.ToString("0", CultureInfo.InvariantCulture)))} s: fewer than 9 of 10 lasted two to four minutes");
    }

    private static (int Seed, int Kills, double Length, string Line) Play(int seed)
    {
        using var round = new FlightRound();
        // Set before the round starts, so that the draws made from it during the start follow the
        // seed too.
        round.World.Random = new Random(seed);
        round.StartRound();
        var bot = new ScreenReadingBot { ReactionSeconds = 0.375f };
        var panel = UIGamePanel.Instance!;
        var start = round.World.Time.Time;
        while (!panel.isGameOver && round.World.Time.Time - start < 400)
        {
            // The bot goes first so that the keys it presses are already down in the frame that
            // follows.
            bot.BeforeFrame(round.World);
            round.Step();
        }

        var kills = round.Roster.GetScore(0);
        var length = round.World.Time.Time - start;
        return (seed, kills, length, string.Create(CultureInfo.InvariantCulture, $"seed {seed}: {kills} kills, {length:F0} s, blue {panel.countFriend} : red {panel.countEnemy}"));
    }
}
