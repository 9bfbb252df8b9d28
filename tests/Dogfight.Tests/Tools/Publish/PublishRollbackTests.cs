/*
 * Checks that a script manifest older than one already accepted is refused, both directly on the
 * version store and through whole game runs. Each test works in its own data folder and calls
 * Accept with a key, a bucket folder and a version. Reopening the store with OpenIn on the same
 * folder stands for the next run of the game, so what a second store knows must have come through
 * the file on disk. The later tests publish real buckets and look at exit codes, the error output
 * or the start-up failure message.
 */
using System.Security.Cryptography;
using Dogfight.Desktop;
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Publish;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Tools.Publish;

public sealed class PublishRollbackTests : IDisposable
{
    /// <summary>
    /// Written with the trailing slash because that is the form in which the publisher passes a
    /// bucket folder to its manifest, and the refusal texts quote it unchanged.
    /// </summary>
    private const string Folder = "FrameLuaCode/OV/";

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each starts with an empty version
    /// store and a new key.
    /// </summary>
    private readonly DirectoryInfo data = Directory.CreateTempSubdirectory("dogfight-versions-");
    private readonly ECDsa own = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    private string OwnKey => SigningKey.PublicKeyText(own);

    [Fact]
    public void An_older_manifest_than_one_accepted_before_is_refused_across_runs()
    {
        Assert.True(ManifestVersions.OpenIn(data.FullName).Accept(OwnKey, Folder, 20, out _));

        var nextRun = ManifestVersions.OpenIn(data.FullName);

        Assert.False(nextRun.Accept(OwnKey, Folder, 19, out var refusal));
        Assert.Equal("script manifest version 19 of \"FrameLuaCode/OV/\" is older than version 20 accepted before (a rollback)", refusal);
        // The same version again is no rollback: a game that starts twice on an unchanged bucket
        // must pass. Only a lower number is refused.
        Assert.True(nextRun.Accept(OwnKey, Folder, 20, out _));
        Assert.True(nextRun.Accept(OwnKey, Folder, 21, out _));
        // Accepting 21 raised the stored limit, so 20, which was fine two lines earlier, is now
        // refused by a newly opened store.
        Assert.False(ManifestVersions.OpenIn(data.FullName).Accept(OwnKey, Folder, 20, out _));
    }

    [Fact]
    public void Runs_side_by_side_merge_their_versions_and_never_lower_one_another()
    {
        var first = ManifestVersions.OpenIn(data.FullName);
        // Opened before the first store accepts anything, so its refusal of 999 below can only
        // come from reading the file again inside Accept.
        var second = ManifestVersions.OpenIn(data.FullName);

        Assert.True(first.Accept(OwnKey, Folder, 1000, out _));
        Assert.False(second.Accept(OwnKey, Folder, 999, out var refusal));
        Assert.Contains("older than version 1000 accepted before (a rollback)", refusal, StringComparison.Ordinal);
        Assert.True(second.Accept(OwnKey, "FrameLuaCode/233/", 5, out _));
        // The first store writes after the second one added its own folder. The later store
        // refuses 4 for that folder only if this write merged with the file instead of replacing
        // it.
        Assert.True(first.Accept(OwnKey, "FrameLuaCode/Horizontal/", 7, out _));

        var later = ManifestVersions.OpenIn(data.FullName);
        Assert.False(later.Accept(OwnKey, Folder, 999, out _));
        Assert.False(later.Accept(OwnKey, "FrameLuaCode/233/", 4, out _));
        Assert.False(later.Accept(OwnKey, "FrameLuaCode/Horizontal/", 6, out _));
    }

    [Fact]
    public async Task Two_games_started_together_on_one_data_folder_keep_the_newer_version()
    {
        using var work = new PublishTempFolder();
        var keyFile = Path.Combine(work.Path, "signing.pem");
        var publicKey = SigningKey.Generate(keyFile);
        using var key = SigningKey.Load(keyFile);
        // Publishes the repository's content under the given version into a folder named after
        // that version, signed with the one key both buckets share, and serves it. The two servers
        // therefore differ in version and address but count as the same publisher.
        BucketServer Serve(long version)
        {
            var folder = Path.Combine(work.Path, version.ToString(System.Globalization.CultureInfo.InvariantCulture));
            BucketPublisher.Write(BucketPublisher.Build(PublishRepository.Content, version), folder, key);
            return BucketServer.Start(folder);
        }

        using var older = Serve(999);
        using var newer = Serve(1000);
        var settings = Path.Combine(work.Path, "settings.json");
        // The game gets the generated public key through its settings file. With the development
        // key nothing would be remembered and no rollback could be seen.
        File.WriteAllText(settings, System.Text.Json.JsonSerializer.Serialize(new { ScriptPublicKey = publicKey }));
        (int ExitCode, string Output, string Error) Game(BucketServer server) =>
            GameProcess.Run(work.Path, "--headless", "--frames", "120", "--settings", settings, "--server", server.BaseAddress.AbsoluteUri, "--data-dir", data.FullName);

        var runs = new[] { older, newer }.Select(server => Task.Run(() => Game(server))).ToArray();
        await Task.WhenAll(runs);
        // Runs after both have finished, so 1000 is certainly stored and the older bucket must now
        // be refused, whichever game was first.
        var afterwards = Game(older);

        // The older bucket's run either came first (and was accepted then) or after the newer one (and refused).
        Assert.All(runs, run => Assert.True(run.Result.ExitCode is 0 or 3, run.Result.Error));
        // The store is a JSON object with one number for each key and folder. Exactly one entry
        // holding 1000 shows that neither process overwrote the newer version or left a second
        // record.
        var kept = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data.FullName, ManifestVersions.FileName)));
        Assert.Equal(1000, Assert.Single(kept.RootElement.EnumerateObject()).Value.GetInt64());
        Assert.Equal(3, afterwards.ExitCode);
        Assert.Contains("script manifest version 999 of \"FrameLuaCode/Horizontal/\" is older than version 1000 accepted before (a rollback)", afterwards.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Versions_are_kept_per_key_and_folder_and_not_for_the_development_key()
    {
        var store = ManifestVersions.OpenIn(data.FullName);
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        Assert.True(store.Accept(OwnKey, Folder, 50, out _));
        Assert.True(store.Accept(DevelopmentKey.PublicKey, Folder, 50, out _));

        // Each of the three calls below goes from 50 down to 1 but changes something: the folder,
        // the key, or the use of the development key, for which 50 was not remembered.
        Assert.True(store.Accept(OwnKey, "FrameLuaCode/233/", 1, out _));
        Assert.True(store.Accept(SigningKey.PublicKeyText(other), Folder, 1, out _));
        Assert.True(store.Accept(DevelopmentKey.PublicKey, Folder, 1, out _));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void An_unreadable_store_is_ignored_with_a_warning_and_written_anew(string content)
    {
        var path = Path.Combine(data.FullName, ManifestVersions.FileName);
        File.WriteAllText(path, content);
        // Has to be listening before the store is opened, since the warning is logged while the
        // file is read.
        using var log = new LogRecorder();

        var store = ManifestVersions.OpenIn(data.FullName);

        Assert.Contains(log.Lines, l => l.StartsWith("[Warning] ManifestVersions: ", StringComparison.Ordinal) && l.Contains("ignored", StringComparison.Ordinal));
        // After the bad content is dropped the store starts empty, so 7 is accepted. A second
        // store refusing 6 shows that the file was written in a readable form again.
        Assert.True(store.Accept(OwnKey, Folder, 7, out _));
        Assert.False(ManifestVersions.OpenIn(data.FullName).Accept(OwnKey, Folder, 6, out _));
    }

    [Fact]
    public void A_rolled_back_bucket_fails_start_up_and_says_why()
    {
        using var world = new LuaTestWorld().Publish("OV", ("UIStartPanel", "function loaded() end\n"));
        // Records version 2 for the key and folder the loader is about to check, so the bucket's
        // version 1 counts as a rollback.
        Assert.True(ManifestVersions.Current.Accept(GameSettings.Current.ScriptPublicKey, Folder, 2, out _));
        var loader = world.AddMain(PlatformKind.Oppo, "UIStartPanel");

        loader.Load(() => { });
        world.StepUntilAnswered(() => StartupFailure.Message is not null);

        // A refused manifest must not leave part of the scripts loaded.
        Assert.Empty(loader.Scripts);
        Assert.Contains(
            "script manifest version 1 of \"FrameLuaCode/OV/\" is older than version 2 accepted before (a rollback)",
            StartupFailure.Message,
            StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs after each test, also after a failed one. The folder is deleted with the version file
    /// the test left in it.
    /// </summary>
    public void Dispose()
    {
        own.Dispose();
        data.Delete(recursive: true);
    }
}
