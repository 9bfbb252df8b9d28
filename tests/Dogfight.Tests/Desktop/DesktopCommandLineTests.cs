/*
 * Checks how DesktopCommandLine turns arguments into a DesktopOptions, or into an error text and
 * an exit code. Most tests go through the private Parse helper, which catches the error output in
 * a string and drops the normal output; the help test calls the parser directly because it needs
 * that output. The server address rules are also tested on their own through TryParseServer.
 * Nothing here opens a window or starts the game.
 */
using Dogfight.Desktop;
using Dogfight.Game;

namespace Dogfight.Tests.Desktop;

public sealed class DesktopCommandLineTests
{
    [Fact]
    public void Every_option_lands_in_the_options()
    {
        // The options that need the window are given together here, so --headless is left out: the
        // parser refuses it beside --screenshot.
        var options = Parse(
            out var code, out _,
            "--platform", PlatformKind.Oppo, "--server", "https://cdn.test/bucket", "--frames", "300", "--autoplay", "--quick",
            "--log", "run.log", "--screenshot", "shot.png", "--at", "60", "--settings", "s.json", "--script-key", DevelopmentKey.PublicKey, "--data-dir", "data",
            "--seed", "-7", "--width", "800", "--height", "600", "--fullscreen");

        Assert.Equal(0, code);
        Assert.NotNull(options);
        Assert.Equal(PlatformKind.Oppo, options.Platform);
        // The slash at the end was not in the argument; the parser adds it.
        Assert.Equal("https://cdn.test/bucket/", options.Server!.AbsoluteUri);
        Assert.False(options.Headless);
        Assert.Equal(300, options.Frames);
        Assert.True(options.Autoplay);
        Assert.True(options.Quick);
        Assert.Equal("run.log", options.LogFile);
        Assert.Equal("shot.png", options.ScreenshotFile);
        Assert.Equal(60, options.ScreenshotFrame);
        Assert.Equal("s.json", options.SettingsFile);
        Assert.Equal(DevelopmentKey.PublicKey, options.ScriptKey);
        Assert.Equal("data", options.DataDirectory);
        // A value that starts with a dash is read as the value of --seed, not as another option.
        Assert.Equal(-7, options.Seed);
        Assert.Equal((800, 600, true), (options.Width, options.Height, options.SizeGiven));
        Assert.True(options.Fullscreen);
    }

    [Fact]
    public void No_options_mean_the_defaults()
    {
        var options = Parse(out var code, out _);

        Assert.Equal(0, code);
        // These are two separate objects, so the check relies on DesktopOptions comparing by
        // value. A new option with a default of its own is covered without a change here.
        Assert.Equal(new DesktopOptions(), options);
    }

    /// <summary>
    /// The first cases are bad in themselves: an unknown option, a missing value, a value of the
    /// wrong kind or out of range. The last ones are options that are valid alone but not together,
    /// such as --at 9 with --frames 5, where the frame to save would come after the run has ended.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--frames x", "--frames needs a whole number (got 'x')")]
    [InlineData("--frames 0", "--frames must be at least 1")]
    [InlineData("--seed 1.5", "--seed needs a whole number")]
    [InlineData("--width 100", "--width must be between 160 and 16384")]
    [InlineData("--server http://example.com/", "must use https")]
    [InlineData("--server ftp://127.0.0.1/", "is not an http(s) address")]
    [InlineData("--server https://cdn.test/?v=1", "must not carry a query")]
    [InlineData("--platform", "--platform")]
    [InlineData("--script-key abc!", "--script-key: script signing public key is not base64")]
    [InlineData("--script-key AAAA", "--script-key: script signing public key is not an ECDSA P-256 public key")]
    [InlineData("--screenshot s.png", "--screenshot needs --at FRAME")]
    [InlineData("--at 3", "--at needs --screenshot FILE")]
    [InlineData("--headless --screenshot s.png --at 3", "--screenshot needs the window")]
    [InlineData("--headless --frame-log f.txt", "--frame-log needs the window")]
    [InlineData("--headless --uncapped", "--uncapped needs the window")]
    [InlineData("--screenshot s.png --at 9 --frames 5", "--at 9 is after the last frame")]
    public void A_bad_command_line_says_why_and_exits_with_2(string args, string message)
    {
        // Arguments are split at each space, so a case here cannot hold a value with a space in
        // it.
        var options = Parse(out var code, out var error, args.Split(' '));

        Assert.Null(options);
        Assert.Equal(DesktopCommandLine.UsageError, code);
        Assert.Contains(message, error, StringComparison.Ordinal);
        // Whatever the mistake, the error text also points to --help.
        Assert.Contains("--help", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_is_written_and_ends_the_run_with_0()
    {
        var output = new StringWriter();
        var options = DesktopCommandLine.Parse(["--help"], output, new StringWriter(), out var code);

        Assert.Null(options);
        Assert.Equal(0, code);
        var help = output.ToString();
        Assert.Contains("--screenshot", help, StringComparison.Ordinal);
        Assert.Contains("--fullscreen", help, StringComparison.Ordinal);

        // The controls, for the keyboard and for a gamepad.
        foreach (var control in new[] { "Controls:", "arrow keys or WASD", "Space", "Esc", "F11 or Alt+Enter", "left stick", "right trigger", "Start" })
        {
            Assert.Contains(control, help, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("https://cdn.test/b", true, "https://cdn.test/b/")]
    [InlineData("http://127.0.0.1:8080/", true, "http://127.0.0.1:8080/")]
    [InlineData("http://localhost/x/", true, "http://localhost/x/")]
    [InlineData("http://[::1]:9/", true, "http://[::1]:9/")]
    [InlineData("http://10.0.0.1/", false, null)]
    [InlineData("cdn.test/bucket", false, null)]
    public void Bucket_addresses_are_https_or_loopback_and_end_in_a_slash(string text, bool ok, string? normalised)
    {
        Assert.Equal(ok, DesktopCommandLine.TryParseServer(text, out var uri, out var problem));
        // A refused address leaves no uri, so both sides are null; the next check pairs that with
        // a problem text, which is present exactly when the address is refused.
        Assert.Equal(normalised, uri?.AbsoluteUri);
        Assert.Equal(ok, problem is null);
    }

    /// <summary>
    /// Returns null when the command line is refused. The error text is read only after parsing has
    /// finished writing it.
    /// </summary>
    private static DesktopOptions? Parse(out int code, out string error, params string[] args)
    {
        var errors = new StringWriter();
        var options = DesktopCommandLine.Parse(args, new StringWriter(), errors, out code);
        error = errors.ToString();
        return options;
    }
}
