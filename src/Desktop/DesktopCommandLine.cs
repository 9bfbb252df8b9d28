/*
 * Turns the argument list into one DesktopOptions record, or into messages and an exit code that
 * end the run. Parse declares the options, attaches their checks, lets System.CommandLine read the
 * arguments, and then looks for combinations that cannot work together. WholeNumber, NotBlank and
 * the two inline validators judge a single value each; Conflicts compares several values and is
 * consulted only once each of them has passed alone. TryParseServer is also used for the server
 * address in the settings file, so both sources follow the same rules. Nothing is kept between
 * calls.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Net;
using Dogfight.Game;

namespace Dogfight.Desktop;

/// <summary>Turns the program's arguments into <see cref="DesktopOptions"/>, or says clearly why it cannot.</summary>
public static class DesktopCommandLine
{
    /// <summary>Exit code of a bad command line or settings file.</summary>
    public const int UsageError = 2;

    /// <summary>
    /// Both bounds are inclusive and hold for the width and the height alike: 160 and 16384 are
    /// accepted, 159 and 16385 are refused.
    /// </summary>
    public const int MinSide = 160;
    public const int MaxSide = 16384;

    /// <summary>What --help says above the options: the game, then its controls.</summary>
    public const string Description = """
        Sky Ace, a casual 3D dogfight.

        Controls:
          steer             arrow keys or WASD, or drag the on-screen stick with the mouse; gamepad: left stick
          fire              Space or the fire button (hold to keep firing); gamepad: A or the right trigger
          switch the view   C; gamepad: Y
          pause / resume    Esc; gamepad: Start (B also resumes)
          fullscreen        F11 or Alt+Enter
          menus             mouse; gamepad: d-pad to move, A to press
        """;

    /// <summary>
    /// Parses <paramref name="args"/>. Returns the options to run with, or null when the program should end at once
    /// with <paramref name="exitCode"/>: 0 after help or version was written, <see cref="UsageError"/> after the
    /// errors were written to <paramref name="error"/>.
    /// </summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, TextWriter output, TextWriter error, out int exitCode)
    {
        // Text and number options have nullable types so that a missing option reads as null,
        // which DesktopOptions takes as "not given"; a plain int would make it look like 0. The
        // bool options are switches and read as false when missing.
        var platform = new Option<string?>("--platform") { Description = "Platform kind: Wechat, OPPO, VIVO, QQ or 233.", HelpName = "KIND" };
        var server = new Option<string?>("--server") { Description = "Bucket base address (https, or http on loopback); default: the embedded bucket.", HelpName = "URL" };
        var headless = new Option<bool>("--headless") { Description = "No window and no audio device; fixed 1/60 s frames as fast as possible." };
        var frames = new Option<int?>("--frames") { Description = "Quit cleanly after N frames.", HelpName = "N" };
        var autoplay = new Option<bool>("--autoplay") { Description = "Drive the screens and the player's plane so rounds run unattended." };
        var autoplayScreens = new Option<bool>("--autoplay-screens") { Description = "Drive only the screens' buttons, so rounds follow one another while the keys (or a driver pressing them) fly the plane." };
        var quick = new Option<bool>("--quick") { Description = "Quick mode of the matching screen and of the round's HUD." };
        var log = new Option<string?>("--log") { Description = "Write every log entry to FILE, one line each.", HelpName = "FILE" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the frame given by --at (window only).", HelpName = "FILE" };
        var at = new Option<int?>("--at") { Description = "Frame (from 1) the screenshot shows.", HelpName = "FRAME" };
        var settings = new Option<string?>("--settings") { Description = "Settings file instead of the shipped settings.json.", HelpName = "FILE" };
        var scriptKey = new Option<string?>("--script-key") { Description = "Public key (base64 ECDSA P-256, as \"publish keygen\" prints it) the bucket's scripts must be signed with; overrides ScriptPublicKey.", HelpName = "BASE64" };
        var watch = new Option<bool>("--watch") { Description = "Republish content/scripts and content/config into the embedded bucket when a file changes, and reload the current screen (development key only)." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder of the stored settings and host storage.", HelpName = "DIR" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the game's random numbers.", HelpName = "N" };
        var width = new Option<int?>("--width") { Description = $"Window width in pixels (default {DesktopOptions.DefaultWidth}).", HelpName = "W" };
        var frameLog = new Option<string?>("--frame-log") { Description = "Write each window frame's scene and times to FILE (benchmarks).", HelpName = "FILE" };
        var height = new Option<int?>("--height") { Description = $"Window height in pixels (default {DesktopOptions.DefaultHeight}).", HelpName = "H" };
        var uncapped = new Option<bool>("--uncapped") { Description = "Draw frames as fast as the machine goes, not at most 60 a second (benchmarks)." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start fullscreen (borderless, at the monitor's size); F11 or Alt+Enter switch back." };

        // The parsers and validators must be attached before root.Parse below, because they run as
        // part of it. Frames and the screenshot frame keep the default minimum of 1, since frames
        // are counted from 1.
        WholeNumber(frames);
        WholeNumber(at);
        WholeNumber(width, MinSide, MaxSide);
        WholeNumber(height, MinSide, MaxSide);
        // The minimum is lowered to int.MinValue so that negative seeds and 0 are accepted; only
        // text that does not fit an int is refused.
        WholeNumber(seed, int.MinValue);
        NotBlank(platform);
        NotBlank(log);
        NotBlank(screenshot);
        NotBlank(settings);
        NotBlank(dataDir);
        NotBlank(frameLog);
        // The key is imported here only to prove that it can be read, and is disposed at once. The
        // options carry the text, trimmed, rather than the key object.
        scriptKey.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<string?>() is { } text)
            {
                using var key = ScriptManifest.ImportPublicKey(text, out var why);
                if (key is null)
                {
                    result.AddError($"--script-key: {why} (give the base64 public key \"publish keygen\" printed).");
                }
            }
        });
        // The address built here is dropped, since a validator can only report errors; it is built
        // again from the same text once the whole line has been accepted.
        server.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<string?>() is { } text && !TryParseServer(text, out _, out var problem))
            {
                result.AddError($"--server: {problem}");
            }
        });

        // An option is recognised only if it is in this list, so a new one has to be declared,
        // added here and copied into DesktopOptions below. RootCommand brings --help and --version
        // itself.
        var root = new RootCommand(Description)
        {
            platform, server, headless, frames, autoplay, autoplayScreens, quick, log, screenshot, at, settings, scriptKey, watch, dataDir, seed, width, height, fullscreen, frameLog, uncapped,
        };
        var parsed = root.Parse(args);
        var problems = parsed.Errors.Select(e => e.Message).ToList();
        // The combinations are examined only when every option parsed, so the values read here are
        // usable and a bad value is not followed by a second message that merely results from it.
        if (problems.Count == 0)
        {
            problems.AddRange(Conflicts(parsed.GetValue(screenshot), parsed.GetValue(at), parsed.GetValue(headless), parsed.GetValue(frames), parsed.GetValue(frameLog), parsed.GetValue(uncapped)));
        }

        if (problems.Count > 0)
        {
            // Every parse error is written, one line each, so several mistakes can be corrected in
            // one go.
            foreach (var problem in problems)
            {
                error.WriteLine($"Dogfight: {problem}");
            }

            error.WriteLine("Try '--help' for the options.");
            exitCode = UsageError;
            return null;
        }

        // Help and version are the only actions; without one the game runs.
        if (parsed.Action is not null)
        {
            // The null result tells the caller to stop, and the exit code is whatever the help or
            // version action returned. Passing the writers keeps that text on the caller's
            // streams.
            exitCode = parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }

        exitCode = 0;
        Uri? serverUri = null;
        // The validator has already accepted this text, so the call is made for its result: the
        // address in its normal form, ending in "/". Without --server the address stays null and
        // the settings decide.
        if (parsed.GetValue(server) is { } serverText && TryParseServer(serverText, out var checkedServer, out _))
        {
            serverUri = checkedServer;
        }

        // Width and Height get their defaults here, after which a given size can't be told from a
        // default one; SizeGiven is therefore taken from the raw values. With "--width 1280" the
        // width is 1280 and SizeGiven is true; with no size option the width is also 1280 but
        // SizeGiven is false.
        return new DesktopOptions
        {
            Platform = parsed.GetValue(platform),
            Server = serverUri,
            Headless = parsed.GetValue(headless),
            Frames = parsed.GetValue(frames),
            Autoplay = parsed.GetValue(autoplay),
            AutoplayScreens = parsed.GetValue(autoplayScreens),
            Quick = parsed.GetValue(quick),
            LogFile = parsed.GetValue(log),
            ScreenshotFile = parsed.GetValue(screenshot),
            ScreenshotFrame = parsed.GetValue(at),
            SettingsFile = parsed.GetValue(settings),
            ScriptKey = parsed.GetValue(scriptKey)?.Trim(),
            Watch = parsed.GetValue(watch),
            DataDirectory = parsed.GetValue(dataDir),
            Seed = parsed.GetValue(seed),
            Width = parsed.GetValue(width) ?? DesktopOptions.DefaultWidth,
            Height = parsed.GetValue(height) ?? DesktopOptions.DefaultHeight,
            FrameLogFile = parsed.GetValue(frameLog),
            SizeGiven = parsed.GetValue(width) is not null || parsed.GetValue(height) is not null,
            Fullscreen = parsed.GetValue(fullscreen),
            Uncapped = parsed.GetValue(uncapped),
        };
    }

    /// <summary>
    /// A bucket base address the game may use: absolute https, or plain http only to this machine (the embedded
    /// bucket and test servers). The result ends in "/" so document paths append to it.
    /// </summary>
    public static bool TryParseServer(string text, out Uri? uri, out string? problem)
    {
        // On failure uri stays null and problem holds the reason; on success it is the other way
        // round. The reason does not name its source, so callers put "--server:" or "settings
        // ServerPath:" in front.
        uri = null;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var parsed) || parsed.Scheme is not ("https" or "http"))
        {
            problem = $"'{text}' is not an http(s) address.";
            return false;
        }

        if (parsed.Scheme == "http" && !IsLoopback(parsed))
        {
            problem = $"'{text}' must use https (plain http is allowed only to this machine).";
            return false;
        }

        // Document paths are appended to the end of the address, and after a "?" or "#" they would
        // become part of the query or fragment instead of the path.
        if (!string.IsNullOrEmpty(parsed.Query) || !string.IsNullOrEmpty(parsed.Fragment))
        {
            problem = $"'{text}' must not carry a query or fragment.";
            return false;
        }

        uri = parsed.AbsolutePath.EndsWith('/') ? parsed : new Uri(parsed.AbsoluteUri + "/");
        problem = null;
        return true;
    }

    /// <summary>
    /// No name is looked up: a host name passes only if Uri itself counts it as loopback, as it
    /// does localhost. The second test reads the host as a literal IP address.
    /// </summary>
    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));

    private static IEnumerable<string> Conflicts(string? shotFile, int? shotFrame, bool headless, int? frames, string? frameLog, bool uncapped)
    {
        // The branches form one chain, so at most one conflict is reported, and their order
        // decides which. The first two make sure the file and the frame come together, so later
        // branches may take either one as proof of both.
        if (shotFile is not null && shotFrame is null)
        {
            yield return "--screenshot needs --at FRAME.";
        }
        else if (shotFile is null && shotFrame is not null)
        {
            yield return "--at needs --screenshot FILE.";
        }
        else if (shotFile is not null && headless)
        {
            yield return "--screenshot needs the window; a --headless run draws nothing.";
        }
        else if (frameLog is not null && headless)
        {
            yield return "--frame-log needs the window; a --headless run draws nothing.";
        }
        else if (uncapped && headless)
        {
            yield return "--uncapped needs the window; a --headless run is never held back.";
        }
        else if (shotFrame is { } f && frames is { } n && f > n)
        {
            // The last frame itself is allowed: "--at 100 --frames 100" passes, while "--at 101
            // --frames 100" ends here because the run would stop before that frame.
            yield return $"--at {f} is after the last frame (--frames {n}).";
        }
    }

    // Parsed by hand so a wrong number gives one clear message instead of a type name.
    private static void WholeNumber(Option<int?> option, int min = 1, int max = int.MaxValue) =>
        option.CustomParser = result =>
        {
            var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
            // Surrounding spaces and a leading sign are accepted. "12.5", "1e3", an empty value
            // and a number too large for an int, such as 3000000000, all end in this same message.
            if (!int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v))
            {
                result.AddError($"{option.Name} needs a whole number (got '{text}').");
                return null;
            }

            if (v < min || v > max)
            {
                // Without an upper limit only the minimum is worth naming: "--frames 0" gives
                // "--frames must be at least 1 (got 0).", while "--width 100" gives "--width must
                // be between 160 and 16384 (got 100)."
                result.AddError(max == int.MaxValue
                    ? $"{option.Name} must be at least {min.ToString(System.Globalization.CultureInfo.InvariantCulture)} (got {v})."
                    : $"{option.Name} must be between {min} and {max} (got {v}).");
                return null;
            }

            return v;
        };

    private static void NotBlank(Option<string?> option) =>
        option.Validators.Add(result =>
        {
            // Null means the option was not given and passes; an empty or blank value, as in --log
            // "", is refused, so later code sees either null or real text.
            if (result.GetValueOrDefault<string?>() is { } v && string.IsNullOrWhiteSpace(v))
            {
                result.AddError($"{option.Name} needs a value.");
            }
        });
}
