/*
 * Gives a FlightRound one out-of-range tuning value at a time and waits for the error line that
 * reports it. The expected text holds the limits and the fallback, so changing a range or a
 * shipped default means changing its row here.
 */
using Dogfight.Game;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Game;

public sealed class TuningValuesTests
{
    // Each key beyond its range, as a round reads it: the message names the key and the shipped value it plays with.
    [Theory]
    [InlineData("KillCount", "-3", "-3, not between 1 and 1000; using 44")]
    [InlineData("KillCount", "0", "0, not between 1 and 1000; using 44")]
    [InlineData("PlayerHP", "0", "0, not between 1 and 100000; using 500")]
    [InlineData("PlayerSpeed", "-45", "-45, not between 1 and 500; using 45")]
    [InlineData("playerRSpeed", "1e9", "1E+09, not between 0.1 and 10; using 1.6")]
    [InlineData("OthersHP", "-1", "-1, not between 1 and 100000; using 80")]
    [InlineData("OthersSpeed", "100000", "100000, not between 1 and 500; using 40")]
    [InlineData("otherRSpeed", "0", "0, not between 0.1 and 10; using 1.2")]
    [InlineData("OffCameraZ", "5000", "5000, not between -100 and 100; using 16")]
    [InlineData("OffCamearFOV", "0", "0, not between 10 and 120; using 65")]
    [InlineData("DeleySpawnTime", "-1", "-1, not between 0 and 60; using 3")]
    [InlineData("JoySpeed", "-2", "-2, not between 0.1 and 20; using 2")]
    [InlineData("bulletNormal", "0", "0, not between 1 and 100000; using 8")]
    [InlineData("SpawnShieldSeconds", "11", "11, not between 0 and 10; using 3")]
    [InlineData("PlayerAttackersMax", "0", "0, not between 1 and 9; using 2")]
    public void A_value_outside_its_range_is_logged_with_its_key_and_the_shipped_value_is_used(string key, string value, string message)
    {
        using var round = new FlightRound(new() { [key] = value });
        round.StartRound();

        // The number is printed as parsed, not as written: "1e9" comes out as 1E+09. The KillCount
        // row with "-3" expects the key, then "-3, not between 1 and 1000; using 44".
        var line = $"[Error] Tuning: \"GameSetting\" \"{key}\" is {message}";
        round.StepUntil(() => round.Log.Contains(line), line);
        // For this key the fallback is also checked where it is used: the panel's goal must be 44,
        // not just the log text.
        if (key == "KillCount")
        {
            Assert.Equal(44, UIGamePanel.Instance!.goal);
        }
    }
}
