/*
 * Parses the publisher's arguments, runs the chosen command and turns its outcome into a process
 * exit code. Run declares the options and gives the root command, keygen and script-api an action
 * each; every action goes through Guard, which maps the expected exceptions to exit codes and
 * prints them. The root action calls Publish, which either checks the sources without writing or
 * builds, signs and writes a bucket. Results go to output and problems to error.
 */
using System.CommandLine;

namespace Dogfight.Publish;

/// <summary>The publisher's command line: publish a bucket, check the sources, or make a signing key.</summary>
public static class PublishCommandLine
{
    public const int Done = 0;

    /// <summary>Some source was refused (each problem is listed) or, for --check, the sources do not publish.</summary>
    public const int SourcesRefused = 1;

    /// <summary>Bad command line, or a key that cannot be used.</summary>
    public const int UsageError = 2;

    /// <summary>The bucket folder or the key file could not be written.</summary>
    public const int WriteFailed = 3;

    /// <summary>
    /// Returns the exit code and leaves ending the process to the caller; both writers are passed
    /// in, so nothing here uses the console directly.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var content = new Option<string>("--content") { Description = "Folder of the readable sources (config/ and scripts/).", HelpName = "DIR", DefaultValueFactory = _ => "content" };
        var outDir = new Option<string?>("--out") { Description = "Bucket folder to write; made to hold exactly the published files.", HelpName = "DIR" };
        var key = new Option<string?>("--key") { Description = "PEM private key to sign with (a key of your own, kept outside every repository).", HelpName = "FILE" };
        var development = new Option<bool>("--development-key") { Description = "Sign with the committed development key: for a bucket on this machine only." };
        var version = new Option<long?>("--publish-version")
        {
            Description = "Version the manifests carry (a positive integer; the game refuses one older than it has accepted). "
                + "Default: the version already in --out when nothing changed, else the publish time in Unix seconds.",
            HelpName = "N",
        };
        version.Validators.Add(result =>
        {
            // An omitted option is null, which the pattern does not match, so only a given value
            // below 1 is refused: 0 fails, 1 passes.
            if (result.GetValueOrDefault<long?>() is < 1)
            {
                result.AddError("--publish-version must be a positive integer.");
            }
        });
        var check = new Option<bool>("--check") { Description = "Check that every source publishes (JSON, scripts compile, layout complete) and that scripts name only CS members the bindings have, with arguments they take; write nothing." };
        var keyFile = new Argument<string>("FILE") { Description = "Where to write the new private key (outside every repository)." };
        var keygen = new Command("keygen", "Make a new P-256 signing key and print its public key for ScriptPublicKey.") { keyFile };
        var referenceFile = new Argument<string>("FILE") { Description = "Where to write the reference (docs/script-api.md)." };
        var scriptApi = new Command("script-api", "Write the script API reference from the game's bindings and screens, and beside it lua/CS.lua, the editor types.") { referenceFile };
        var root = new RootCommand(
            "Publishes the readable sources into a bucket folder: scrambles, checks and signs.\n"
            + "Exit codes: 0 done, 1 a source was refused, 2 bad command line or unusable key, 3 could not write.")
        {
            content, outDir, key, development, version, check, keygen, scriptApi,
        };

        // Set by whichever action runs. It starts as Done because a request such as --help runs
        // none of the actions below.
        var code = Done;
        keygen.SetAction(parsed => code = Guard(error, () =>
        {
            output.WriteLine(SigningKey.Generate(parsed.GetValue(keyFile)!));
            return Done;
        }));
        scriptApi.SetAction(parsed => code = Guard(error, () =>
        {
            var path = parsed.GetValue(referenceFile)!;
            // The types file is placed relative to the reference's folder. A bare file name has an
            // empty folder part, which makes the path relative to the current directory.
            var types = Path.Combine(Path.GetDirectoryName(path) ?? string.Empty, Game.LuaEditorTypes.RelativePath);
            // The reference's own folder must already exist; only the folder of the types file is
            // created. A missing one raises an IOException, which Guard reports as WriteFailed.
            File.WriteAllText(path, Game.LuaApiReference.Markdown());
            Directory.CreateDirectory(Path.GetDirectoryName(types)!);
            File.WriteAllText(types, Game.LuaEditorTypes.Definitions());
            output.WriteLine($"wrote {path} and {types}");
            return Done;
        }));
        root.SetAction(parsed => code = Guard(error, () => Publish(
            parsed.GetValue(content)!, parsed.GetValue(outDir), parsed.GetValue(key), parsed.GetValue(development), parsed.GetValue(version), parsed.GetValue(check), output, error)));

        var result = root.Parse([.. args]);
        // Parse errors are handled before Invoke so that they print in this tool's form, all of
        // them, and return UsageError.
        if (result.Errors.Count > 0)
        {
            foreach (var problem in result.Errors)
            {
                error.WriteLine($"publish: {problem.Message}");
            }

            error.WriteLine("Try '--help' for the options.");
            return UsageError;
        }

        var invoked = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
        // A non-zero result from the library wins; otherwise the code the action stored is
        // returned.
        return invoked != 0 ? invoked : code;
    }

    /// <summary>
    /// Problems with the combination of options return through Usage; refused sources and unusable
    /// keys travel as exceptions to Guard.
    /// </summary>
    private static int Publish(string content, string? outDir, string? keyPath, bool development, long? version, bool check, TextWriter output, TextWriter error)
    {
        if (check)
        {
            // A check writes and signs nothing, so options that only matter for writing are
            // refused rather than silently ignored.
            if (outDir is not null || keyPath is not null || development || version is not null)
            {
                return Usage(error, "--check takes only --content.");
            }

            var checkedBucket = BucketPublisher.Build(content);
            // Takes the source paths of scrambled script files. Several folders or names may
            // publish the same source, so Distinct has it checked, and its problems listed, once;
            // sorting keeps the listing in a stable order.
            var named = checkedBucket.Files
                .Where(f => f.Scrambled && f.SourcePath is not null && f.SourcePath.EndsWith(Game.FrameLuaManager.ScriptSuffix, StringComparison.Ordinal))
                .Select(f => f.SourcePath!)
                .Distinct(StringComparer.Ordinal)
                .Order(StringComparer.Ordinal)
                .SelectMany(source => ScriptMemberCheck.Check(source, File.ReadAllText(source)))
                .ToList();
            // The list already covers all the scripts, so one run reports every problem found;
            // Guard prints them and returns SourcesRefused.
            if (named.Count > 0)
            {
                throw new PublishException(named);
            }

            output.WriteLine($"{content}: every source publishes ({checkedBucket.Files.Count} files) and names only members the bindings have");
            return Done;
        }

        // Exactly one of the two key options must be given. With neither, both sides are true;
        // with both, both sides are false; either way they are equal and the command is refused.
        if (outDir is null || (keyPath is null) == !development)
        {
            return Usage(error, "give --out DIR with --key FILE (a real bucket) or --development-key (a bucket on this machine), or --check.");
        }

        // Loaded before anything is built or written, so a key that fails to load leaves the
        // bucket folder as it was. It is disposed when the method ends.
        using var signing = development ? SigningKey.LoadDevelopment() : SigningKey.Load(keyPath!);
        // Must stay ahead of Write: the bucket folder is made to hold exactly the published files,
        // so it must not share a place with the sources.
        BucketPublisher.RefuseOverlap(content, outDir);
        // Applies only when a version was asked for and the folder already has one. With 5 in
        // place, 4 is refused, while 5 and 6 pass.
        if (version is { } asked && BucketPublisher.VersionIn(outDir) is { } existing && asked < existing)
        {
            return Usage(error, $"--publish-version {asked} is older than version {existing} already in {outDir}; the game would refuse it as a rollback.");
        }

        // An explicit version wins; NextVersion is called only when none was given.
        var publishVersion = version ?? BucketPublisher.NextVersion(content, outDir, DateTimeOffset.UtcNow);
        // The whole bucket is built in memory before Write touches outDir, so a source refused
        // here changes nothing there. The key goes to Write alone, since the built bucket holds no
        // signatures.
        var bucket = BucketPublisher.Build(content, publishVersion);
        BucketPublisher.Write(bucket, outDir, signing);
        output.WriteLine($"published {bucket.Files.Count} files to {outDir}, version {publishVersion}; public key {SigningKey.PublicKeyText(signing)} (fingerprint {Game.ScriptManifest.Fingerprint(SigningKey.PublicKeyText(signing))})");
        return Done;
    }

    /// <summary>
    /// Returns the exit code so that a caller can report and leave in one statement.
    /// </summary>
    private static int Usage(TextWriter error, string problem)
    {
        error.WriteLine($"publish: {problem}");
        error.WriteLine("Try '--help' for the options.");
        return UsageError;
    }

    /// <summary>
    /// Exceptions other than those caught here pass through to the caller, so a new expected
    /// failure needs its own catch and exit code.
    /// </summary>
    private static int Guard(TextWriter error, Func<int> run)
    {
        try
        {
            return run();
        }
        catch (SigningKeyException e)
        {
            error.WriteLine($"publish: {e.Message}");
            return UsageError;
        }
        catch (PublishException e)
        {
            // Prints from Problems rather than Message so that each problem gets its own
            // "refused:" prefix.
            foreach (var problem in e.Problems)
            {
                error.WriteLine($"refused: {problem}");
            }

            return SourcesRefused;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"publish: cannot write: {e.Message}");
            return WriteFailed;
        }
    }
}
