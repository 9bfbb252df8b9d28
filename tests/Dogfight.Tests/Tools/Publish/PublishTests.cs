/*
 * Tests BucketPublisher from the sources to the finished bucket. Some tests run on the
 * repository's real content, to prove that it can be published and that the embedded bucket is
 * current; the others build small content folders with PublishTempFolder and change one thing in
 * them. Build is checked for its files and its refusals, Write for what it leaves on disk, and
 * Compare for the differences it lists. Published text is read back through Code4927.scode and
 * ScriptManifest, the game's own side, so both sides have to agree on the format.
 */
using System.Security.Cryptography;
using System.Text;
using Dogfight.Game;
using Dogfight.Publish;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Tools.Publish;

public class PublishTests
{
    [Fact]
    public void Every_published_file_of_the_repository_decodes_back_to_its_source()
    {
        var bucket = BucketPublisher.Build(PublishRepository.Content);

        // These two checks make sure that the loop below meets both a copied and a scrambled file.
        Assert.Contains(bucket.Files, f => f.Path == "Trap_Setting/Dogfight.json" && !f.Scrambled);
        Assert.Contains(bucket.Files, f => f.Path.StartsWith("AD_ID_OV233/OPPO/", StringComparison.Ordinal) && f.Scrambled);
        // Manifests have no source path, as they are generated, so there is nothing to decode them
        // back to.
        foreach (var file in bucket.Files.Where(f => f.SourcePath is not null))
        {
            var source = File.ReadAllBytes(file.SourcePath!);
            var decoded = Encoding.UTF8.GetBytes(Code4927.scode(Encoding.UTF8.GetString(file.Content)));
            Assert.True(source.AsSpan().SequenceEqual(decoded), $"{file.Path} does not decode back to {file.SourcePath}");
            // Holds in both directions: a copied file must equal its source byte for byte, and a
            // scrambled one must differ from it.
            Assert.Equal(!file.Scrambled, source.AsSpan().SequenceEqual(file.Content));
        }
    }

    [Fact]
    public void The_build_published_the_embedded_bucket_from_the_current_sources_with_the_development_key()
    {
        // The version is part of each manifest's bytes, so the comparison has to rebuild with the
        // number the bucket already carries; any other would make every manifest differ.
        var version = BucketPublisher.VersionIn(PublishRepository.Bucket);
        Assert.True(version is not null, "content/bucket holds no manifest; build the game (dotnet build)");
        var bucket = BucketPublisher.Build(PublishRepository.Content, version.Value);

        var differences = BucketPublisher.Compare(bucket, PublishRepository.Bucket, DevelopmentKey.PublicKey);

        Assert.True(differences.Count == 0, "content/bucket is not what the sources publish; build the game again (dotnet build):\n" + string.Join("\n", differences));
        // The loaded signing key, the public key constant and the default game setting must belong
        // together, or a default game would refuse the bucket the build embeds.
        using var key = SigningKey.LoadDevelopment();
        Assert.Equal(DevelopmentKey.PublicKey, SigningKey.PublicKeyText(key));
        Assert.Equal(DevelopmentKey.PublicKey, new GameSettings().ScriptPublicKey);
    }

    [Fact]
    public void Each_folder_publishes_every_listed_name_from_its_own_version_or_the_shared_source()
    {
        // Each pair is the published name followed by its source, so CusA and CusB are both made
        // from Cus. Only Horizontal has its own version of Cus, which wins over the shared one
        // there.
        using var temp = new PublishTempFolder()
            .WithLayout(["Horizontal", "OV"], ("Ticker", "Ticker"), ("CusA", "Cus"), ("CusB", "Cus"))
            .With("scripts/Ticker.lua.txt", "-- shared ticker\n")
            .With("scripts/Cus.lua.txt", "-- stub\n")
            .With("scripts/Horizontal/Cus.lua.txt", "-- wechat grid\n");

        var files = BucketPublisher.Build(temp.Content).Files.ToDictionary(f => f.Path, f => Code4927.scode(Encoding.UTF8.GetString(f.Content)));

        Assert.Equal("-- shared ticker\n", files["FrameLuaCode/Horizontal/Ticker.lua.txt"]);
        Assert.Equal("-- shared ticker\n", files["FrameLuaCode/OV/Ticker.lua.txt"]);
        Assert.Equal("-- wechat grid\n", files["FrameLuaCode/Horizontal/CusA.lua.txt"]);
        Assert.Equal("-- wechat grid\n", files["FrameLuaCode/Horizontal/CusB.lua.txt"]);
        Assert.Equal("-- stub\n", files["FrameLuaCode/OV/CusB.lua.txt"]);
        // Two folders with three scripts and one manifest each make 8. Signatures are not counted,
        // because they only come into being in Write.
        Assert.Equal(8, files.Count);
    }

    /// <summary>
    /// Each row is a file to write over the valid small bucket, its text, and a part of the problem
    /// that must be reported.
    /// </summary>
    public static TheoryData<string, string, string> RefusedLayouts => new()
    {
        { "scripts/OV/UIStartPanl.lua.txt", "-- typo\n", "UIStartPanl.lua.txt: not used by any folder" },
        { "scripts/VIVO/UIStartPanel.lua.txt", "-- a folder the layout does not list\n", "VIVO/UIStartPanel.lua.txt: not a script" },
        { "scripts/layout.json", "{\"folders\": [\"OV\"], \"scripts\": {\"UIStartPanel\": \"UIStartPanel\", \"Gone\": \"Gone\"}}", "FrameLuaCode/OV/Gone.lua.txt: no source" },
        { "scripts/layout.json", "{\"folders\": [\"../x\"], \"scripts\": {\"A\": \"A\"}}", "folder \"../x\" must be a distinct name" },
        { "scripts/layout.json", "{\"folders\": [\"OV\"], \"scripts\": {\"A\": \"a/b\"}}", "must name a script and a source" },
        { "scripts/layout.json", "{\"folders\": [\"OV\"], \"script\": {}}", "unknown key \"script\"" },
    };

    [Theory]
    [MemberData(nameof(RefusedLayouts))]
    public void Layout_mistakes_are_refused_naming_the_file(string relative, string text, string expected)
    {
        using var temp = new PublishTempFolder().WithSmallBucket().With(relative, text);

        var refused = Assert.Throws<PublishException>(() => BucketPublisher.Build(temp.Content));

        // One mistake can bring further problems with it, such as a source that is no longer used,
        // so only the presence of the expected one is asserted.
        Assert.Contains(refused.Problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void The_tuning_document_has_every_key_the_game_reads()
    {
        var text = File.ReadAllText(Path.Combine(PublishRepository.Content, "config", "Trap_Setting", "Dogfight.json"));
        using var document = System.Text.Json.JsonDocument.Parse(text);
        // The odd spellings have to stay: GetProperty looks a key up by its exact name.
        string[] game =
        [
            "OffCameraX", "OffCameraY", "OffCameraZ", "OffCamearFOV", "DeleySpawnTime", "PlayerHP", "PlayerSpeed",
            "playerRSpeed", "OthersHP", "OthersSpeed", "otherRSpeed", "JoySpeed", "bulletNormal", "bulletrocket",
            "bulletrocketA2", "KillCount",
        ];
        string[] sound = ["BGMVolume", "EFVolume", "EFXTime"];
        foreach (var (section, keys) in new[] { ("GameSetting", game), ("SoundSetting", sound) })
        {
            foreach (var key in keys)
            {
                // A missing key already throws in GetProperty. A key that is present must also
                // convert to a number through ConfigValue, so a text that is no number fails here.
                var value = ConfigValue.FromJson(document.RootElement.GetProperty(section).GetProperty(key));
                Assert.True(value is not null && value.TryParseSingle(out _), $"{section}.{key}");
            }
        }
    }

    [Fact]
    public void Publishing_scrambles_documents_and_scripts_and_signs_a_manifest_the_game_accepts()
    {
        using var temp = new PublishTempFolder().WithSmallBucket();
        var publicKey = SigningKey.Generate(temp.KeyFile);
        using var key = SigningKey.Load(temp.KeyFile);

        BucketPublisher.Write(BucketPublisher.Build(temp.Content), temp.Bucket, key);

        // An advert document must not be readable in the bucket but must decode to its exact text,
        // while T.json lies outside the advert folders and is copied unchanged.
        var advert = File.ReadAllText(Path.Combine(temp.Bucket, "AD_ID_OV233/OPPO/g1.json"));
        Assert.DoesNotContain("Reward", advert, StringComparison.Ordinal);
        Assert.Equal("{\"Reward\": \"123\", \"Name\": \"空战\"}\n", Code4927.scode(advert));
        Assert.Equal(
            File.ReadAllText(Path.Combine(temp.Content, "config/Trap_Setting/T.json")),
            File.ReadAllText(Path.Combine(temp.Bucket, "Trap_Setting/T.json")));

        var folder = Path.Combine(temp.Bucket, "FrameLuaCode", "OV");
        // Loads the manifest from the files on disk with the public key that Generate returned,
        // which covers writing, signing and the key file in one go.
        Assert.True(ScriptManifest.TryLoad(
            File.ReadAllBytes(Path.Combine(folder, ScriptManifest.ManifestFileName)),
            File.ReadAllText(Path.Combine(folder, ScriptManifest.SignatureFileName)),
            publicKey,
            "FrameLuaCode/OV/",
            out var manifest,
            out var error), error);
        Assert.Equal(["LuaTimerTicker", "UIStartPanel"], manifest.Scripts.Keys.Order());
        var script = File.ReadAllBytes(Path.Combine(folder, "UIStartPanel.lua.txt"));
        // Check is given the scrambled bytes as they lie in the bucket; decoding comes afterwards.
        Assert.True(manifest.Check("UIStartPanel", script, out error), error);
        Assert.Equal("local n = 42\nfunction start() return n end\n", Code4927.scode(Encoding.UTF8.GetString(script)));
    }

    [Fact]
    public void Publishing_again_changes_nothing_and_removes_what_no_source_makes()
    {
        using var temp = new PublishTempFolder().WithSmallBucket();
        SigningKey.Generate(temp.KeyFile);
        using var key = SigningKey.Load(temp.KeyFile);
        var bucket = BucketPublisher.Build(temp.Content);
        BucketPublisher.Write(bucket, temp.Bucket, key);
        // The snapshot includes the signature files, so it can only match after the second write
        // because signing is deterministic.
        var first = Snapshot(temp.Bucket);
        Directory.CreateDirectory(Path.Combine(temp.Bucket, "Old"));
        File.WriteAllText(Path.Combine(temp.Bucket, "Old", "stale.json"), "{}");

        BucketPublisher.Write(BucketPublisher.Build(temp.Content), temp.Bucket, key);

        Assert.Equal(first, Snapshot(temp.Bucket));
        // Deleting stale.json leaves its folder empty, and the empty folder must go as well.
        Assert.False(Directory.Exists(Path.Combine(temp.Bucket, "Old")));
    }

    [Fact]
    public void Compare_reports_changed_extra_and_badly_signed_files()
    {
        using var temp = new PublishTempFolder().WithSmallBucket();
        var publicKey = SigningKey.Generate(temp.KeyFile);
        using var key = SigningKey.Load(temp.KeyFile);
        var bucket = BucketPublisher.Build(temp.Content);
        BucketPublisher.Write(bucket, temp.Bucket, key);
        // Starts from a clean result, so that the differences found below come from the changes
        // made in between.
        Assert.Empty(BucketPublisher.Compare(bucket, temp.Bucket, publicKey));

        // The document is still valid JSON with the extra space; the comparison goes by bytes and
        // must notice it anyway.
        File.AppendAllText(Path.Combine(temp.Bucket, "Trap_Setting/T.json"), " ");
        File.WriteAllText(Path.Combine(temp.Bucket, "extra.txt"), "x");
        // The signature file is left untouched. Checking it with an unrelated public key is enough
        // to make it fail.
        using var otherKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var otherPublic = SigningKey.PublicKeyText(otherKey);

        var differences = BucketPublisher.Compare(bucket, temp.Bucket, otherPublic);

        Assert.Contains(differences, d => d.StartsWith("Trap_Setting/T.json: differs", StringComparison.Ordinal));
        Assert.Contains(differences, d => d.StartsWith("extra.txt: not made", StringComparison.Ordinal));
        Assert.Contains(differences, d => d.StartsWith("FrameLuaCode/OV/manifest.sig: does not verify", StringComparison.Ordinal));
    }

    public static TheoryData<string, string, string> RefusedSources => new()
    {
        { "config/AD_ID/a.json", "{\"k\": \"x[`y\"}", "a.json:1: contains the token marker \"[`\"" },
        { "config/AD_ID/a.json", "{\n\"k\": \"x`]y\"}", "a.json:2: contains the token marker \"`]\"" },
        { "config/Trap_Setting/T.json", "{\"a\": 1,}", "T.json: is not valid JSON" },
        { "config/Trap_Setting/T.json", "{\"a\": 1, \"a\": 2}", "T.json: is not valid JSON" },
        { "config/Trap_Setting/T.json", "{\"a\": [1, null]}", "JSON null inside the array at $.a[1]" },
        { "scripts/UIStartPanel.lua.txt", "local a = 1\nfunction f(\n", "UIStartPanel.lua.txt:3: does not compile: <name> or '...' expected near <eof>" },
        { "scripts/OV/LuaTimerTicker.lua.txt", "x = = 1", "OV/LuaTimerTicker.lua.txt:1: does not compile: unexpected symbol near '='" },
        { "scripts/OV/notes.md", "hello", "notes.md: not a script" },
        { "scripts/OV/Sub/A.lua.txt", "return 1", "A.lua.txt: not a script" },
    };

    [Theory]
    [MemberData(nameof(RefusedSources))]
    public void Refused_sources_name_the_file_and_the_reason(string relative, string text, string expected)
    {
        using var temp = new PublishTempFolder().WithSmallBucket().With(relative, text);

        var refused = Assert.Throws<PublishException>(() => BucketPublisher.Build(temp.Content));

        Assert.Contains(refused.Problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Byte_order_marks_and_invalid_utf8_are_refused()
    {
        // The first file would be valid JSON without its three leading bytes. In the second, 0xC3
        // opens a two-byte sequence that 0x28 cannot continue. Both must appear in one exception,
        // which shows that Build goes on after a refusal.
        using var temp = new PublishTempFolder()
            .With("config/a.json", [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}'])
            .With("config/b.json", [(byte)'"', 0xC3, 0x28, (byte)'"']);

        var refused = Assert.Throws<PublishException>(() => BucketPublisher.Build(temp.Content));

        Assert.Contains(refused.Problems, p => p.Contains("a.json: starts with a byte-order mark", StringComparison.Ordinal));
        Assert.Contains(refused.Problems, p => p.Contains("b.json: is not valid UTF-8", StringComparison.Ordinal));
    }

    [Fact]
    public void Scrambling_round_trips_every_marker_free_text()
    {
        var random = new Random(4927);
        // The brackets and the backtick are included so that near-markers, and now and then a
        // whole marker, turn up by chance.
        const string alphabet = "abcdefghijklmnopqrstuvwxyzABCXYZ0123456789 \n\t[]`{}\"'=.,:-_~#%^&*()王牌空战";
        for (var i = 0; i < 500; i++)
        {
            var text = new string([.. Enumerable.Range(0, random.Next(0, 60)).Select(_ => alphabet[random.Next(alphabet.Length)])]);
            // A text with a marker is skipped because the publisher refuses such sources before
            // scrambling them.
            if (Scrambler.ContainsMarker(text))
            {
                continue;
            }

            var scrambled = Scrambler.Scramble(text);
            // Takes out the well-formed tokens; what remains must hold no ASCII digit or lowercase
            // letter, so each of those has to have become part of a token. Capitals, punctuation
            // and Chinese characters may stay as they are.
            var outsideTokens = System.Text.RegularExpressions.Regex.Replace(scrambled, @"\[`[a-z0-9]{1,3}`\]", "");
            Assert.DoesNotContain(outsideTokens, c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'z');
            Assert.Equal(text, Code4927.scode(scrambled));
        }
    }

    [Fact]
    public void Private_keys_are_refused_inside_a_repository()
    {
        // The path lies under the repository's root. The refusal has to come before anything is
        // written, which the file check below confirms.
        var inside = Path.Combine(PublishRepository.Root, "content", "never-written.pem");

        Assert.Throws<SigningKeyException>(() => SigningKey.Generate(inside));
        Assert.False(File.Exists(inside));
    }

    private static Dictionary<string, string> Snapshot(string root) =>
        Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(root, f), f => Convert.ToHexString(File.ReadAllBytes(f)));
}
