/*
 * Checks how the platform version reaches the quick-game host, how a version report is parsed, and
 * what a short vibration does. The host tests step a headless game to let the answer or effect
 * arrive, while the parsing test feeds JSON straight to a version object.
 */
using Dogfight.Engine;
using Dogfight.Hosts.QuickGame;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Hosts.QuickGame;

public sealed class QuickGamePlatformVersionTests : IDisposable
{
    private readonly HeadlessGame game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_version_reads_minus_one_until_the_host_reports_it_on_a_later_frame()
    {
        // Setup has to be in place before Instance is read on the next line, since the host
        // reports the version given here.
        QuickGameHost.Setup = new QuickGameHostSetup { PlatformVersion = 1105 };
        var host = QuickGameHost.Instance;
        Assert.Equal(QuickGamePlatformVersion.NotReported, host.PlatformVersion);
        game.Step();
        Assert.Equal(1105, host.PlatformVersion);
        Assert.True(game.Log.Contains("[Info] Quick-game host: platform version 1105"));
    }

    [Theory]
    [InlineData("{\"version\":\"1099\"}", 1099)]
    [InlineData("{\"version\":1040}", 1040)]
    [InlineData("{\"version\":\"10a\"}", -1)]
    [InlineData("{\"version\":\"-5\"}", -1)]
    [InlineData("{\"version\":10.5}", -1)]
    [InlineData("{\"other\":1}", -1)]
    [InlineData("not json", -1)]
    public void Only_decimal_digits_in_version_are_taken(string json, int expected)
    {
        var version = new QuickGamePlatformVersion();
        version.Receive(json);
        Assert.Equal(expected, version.Version);
        // An expected -1 doubles as the mark of a rejected report, so the warning must appear for
        // those rows and stay away for 1099 and 1040.
        Assert.Equal(expected < 0, game.Log.Contains("[Warning] Quick-game host: platform version report not understood"));
    }

    [Fact]
    public void Short_vibration_shakes_the_screen_and_logs_one_line()
    {
        QuickGameHost.Instance.VibrateShort();
        game.Step();
        Assert.True(ScreenShake.For(game.World).Active);
        Assert.Equal(1, game.Log.Count("[Info] Quick-game vibration: short"));
    }
}
