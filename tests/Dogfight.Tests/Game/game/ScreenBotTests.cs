using System.Globalization;
using Dogfight.Game;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Game;

public sealed class ScreenBotTests(ITestOutputHelper output)
{
    [Fact]
    public void A_bot_steering_only_by_the_screen_scores_in_normal_rounds_of_two_to_four_minutes()
    {
        var kills = new List<int>();
        var lengths = new List<double>();
        for (var seed = 1; seed <= 10; seed++)
        {
            using var round = new FlightRound();
            round.World.Random = new Random(seed);
            round.StartRound();
            var bot = new ScreenReadingBot();
            var panel = UIGamePanel.Instance!;
            var start = round.World.Time.Time;
            while (!panel.isGameOver && round.World.Time.Time - start < 400)
            {
                bot.BeforeFrame(round.World);
                round.Step();
            }

            kills.Add(round.Roster.GetScore(0));
            lengths.Add(round.World.Time.Time - start);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed {seed}: {kills[^1]} kills, {lengths[^1]:F0} s, blue {panel.countFriend} : red {panel.countEnemy}"));
        }

        Assert.True(kills.Average() >= 1.0, $"the bot made {kills.Average():F1} kills a round");
        Assert.All(lengths, l => Assert.InRange(l, 120, 240));
    }
}
