/*
 * Checks which vibration each platform kind gives and when it is held back. The WXManager tests
 * add a bridge and choose the effect by kind, while the OVManager tests call the quick-game side
 * directly. Vibrations are read from the log, where repeats are merged, and the first test also
 * looks for a screen shake. The stored switch and the reported version are set before the call,
 * since they decide whether it vibrates.
 */
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Hosts.QuickGame;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Platform;

public sealed class WXVibrationTests
{
    private const string WeChatShort = "[Info] WeChat vibration: short";
    private const string WeChatLong = "[Info] WeChat vibration: long";
    private const string QuickShort = "[Info] Quick-game vibration: short";

    /// <summary>
    /// The lower-case "wechat" row expects nothing although PlatformKind.Wechat with the same flag
    /// vibrates, so kinds are matched by exact case.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Wechat, false, WeChatShort)]
    [InlineData(PlatformKind.Wechat, true, WeChatLong)]
    [InlineData(PlatformKind.Oppo, false, QuickShort)]
    [InlineData(PlatformKind.Oppo, true, QuickShort)]
    [InlineData(PlatformKind.Vivo, false, QuickShort)]
    [InlineData(PlatformKind.Vivo, true, QuickShort)]
    [InlineData(PlatformKind.QQ, false, null)]
    [InlineData(PlatformKind.QQ, true, null)]
    [InlineData(PlatformKind.Meta, true, null)]
    [InlineData("wechat", true, null)]
    public void Each_kind_vibrates_its_own_way_and_the_quick_game_hosts_only_short(string kind, bool isLong, string? expected)
    {
        using var world = new WXTestWorld(kind);
        world.AddBridge();
        PlayerPrefsManager.Instance.SetData("isOpenVib", 1);
        if (isLong)
        {
            WXManager.VirbLong();
        }
        else
        {
            WXManager.VirbShort();
        }

        var lines = world.Log.Lines.Where(l => l.Contains("vibration", StringComparison.Ordinal)).ToArray();
        Assert.Equal(expected is null ? [] : [expected], lines);
        world.Step();
        // The shake must run exactly when a line is expected; a ScreenShake that was never made
        // counts as inactive.
        Assert.Equal(expected is not null, world.World.FindComponent<ScreenShake>()?.Active ?? false);
    }

    [Theory]
    [InlineData(PlatformKind.Wechat, "WeChat vibration: short")]
    [InlineData(PlatformKind.Oppo, "Quick-game vibration: short")]
    public void A_round_of_shots_writes_a_few_coalesced_vibration_lines_not_one_per_shot(string kind, string text)
    {
        using var world = new WXTestWorld(kind);
        world.AddBridge();
        PlayerPrefsManager.Instance.SetData("isOpenVib", 1);
        for (var shot = 0; shot < 376; shot++)
        {
            WXManager.VirbShort();
            world.Step(6);
        }

        // A pause ends the burst: the next vibration reports the repeats, then logs itself.
        world.Step(150);

        WXManager.VirbShort();

        var lines = world.Log.Lines.Where(l => l.Contains("vibration", StringComparison.Ordinal)).ToArray();
        // The 376 shots give one line at once and 375 repeats, reported as 3 × 100 while the burst
        // lasts and 75 after the pause. The last line is the vibration that followed the pause.
        Assert.Equal(
            [$"[Info] {text}", $"[Info] {text} ×100 more", $"[Info] {text} ×100 more", $"[Info] {text} ×100 more", $"[Info] {text} ×75 more", $"[Info] {text}"],
            lines);
    }

    /// <summary>
    /// Oppo passes at 1099 and fails at 1076; Vivo passes at 1040 and fails at 1035. The 1105 rows
    /// fail on the switch alone, and a stored 2 fails like a 0.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Oppo, -1, 1, true)]
    [InlineData(PlatformKind.Vivo, -1, 1, true)]
    [InlineData(PlatformKind.Oppo, 1099, 1, true)]
    [InlineData(PlatformKind.Oppo, 1076, 1, false)]
    [InlineData(PlatformKind.Vivo, 1040, 1, true)]
    [InlineData(PlatformKind.Vivo, 1035, 1, false)]
    [InlineData(PlatformKind.Oppo, 1105, 0, false)]
    [InlineData(PlatformKind.Vivo, 1105, -99, false)]
    [InlineData(PlatformKind.Vivo, -1, 2, false)]
    public void The_quick_game_vibration_needs_the_version_and_the_stored_switch_at_exactly_one(string kind, int version, int isOpenVib, bool vibrates)
    {
        using var world = new WXTestWorld(kind);
        // Without a message the version stays unreported, which does not block the vibration.
        if (version != QuickGamePlatformVersion.NotReported)
        {
            QuickGameHost.Instance.Receive("OnPlatformVersion", $"{{\"version\":\"{version}\"}}");
        }

        if (isOpenVib != PlayerPrefsManager.NeverStored)
        {
            PlayerPrefsManager.Instance.SetData("isOpenVib", isOpenVib);
        }

        OVManager.VibShort();
        Assert.Equal(vibrates ? 1 : 0, world.Log.Count(QuickShort));
    }

    [Theory]
    [InlineData(PlatformKind.Oppo, -1, true)]
    [InlineData(PlatformKind.Oppo, 1094, true)]
    [InlineData(PlatformKind.Oppo, 1093, false)]
    [InlineData(PlatformKind.Vivo, 1091, true)]
    [InlineData(PlatformKind.Vivo, 1090, false)]
    [InlineData(PlatformKind.Wechat, 2000, false)]
    [InlineData(PlatformKind.Wechat, -1, true)]
    public void CheckVersionAPI_compares_the_kinds_own_minimum_and_passes_everything_before_a_report(string kind, int version, bool expected)
    {
        using var world = new WXTestWorld(kind);
        if (version != QuickGamePlatformVersion.NotReported)
        {
            // The version goes as a bare number here and as a quoted string in the vibration test;
            // the host reads both.
            QuickGameHost.Instance.Receive("OnPlatformVersion", $"{{\"version\":{version}}}");
        }

        // The first minimum is Oppo's and the second Vivo's, both inclusive: 1094 passes and 1093
        // fails, 1091 passes and 1090 fails. WeChat matches neither, so even 2000 fails once it is
        // reported.
        Assert.Equal(expected, OVManager.CheckVersionAPI(1094, 1091));
    }
}
