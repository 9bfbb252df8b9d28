/*
 * Drives the Lua script loader against a published bucket and checks what arrives, what is logged
 * and whether the callback fires. A typical test publishes scripts, may damage the bucket on disk,
 * adds a loader with AddMain, calls Load and steps the world until the callback or a
 * StartupFailure message appears. Any damage has to be done before Load. A load that can go on
 * calls back once, while a failed start-up leaves the count at zero. Logged 404 lines reveal
 * requests for absent files, but only on a transport that logs them, as Oppo's does and Wechat's
 * does not.
 */
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Lua;

public sealed class FrameLuaManagerTests
{
    /// <summary>
    /// The exact text matters, down to the final newline, because the decoded scripts are compared
    /// with these strings character by character.
    /// </summary>
    private const string Ticker = "-- ticks\nfunction update() n = (n or 0) + 1 end\n";
    private const string Panel = "function loaded() CS.Debug.Log('panel ' .. 1 + 2) end\n";

    [Fact]
    public void An_empty_list_calls_back_before_Load_returns_and_fetches_nothing()
    {
        using var world = new LuaTestWorld();
        var loader = world.AddMain(PlatformKind.Oppo);
        int calls = 0;

        loader.Load(() => calls++);

        Assert.Equal(1, calls);
        Assert.Empty(loader.Scripts);
        // The count is already 1 without a single frame having run; these extra frames would
        // expose a second, deferred callback.
        world.Step(5);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The columns are the platform, the ending of the request path and the folder the scripts are
    /// published to. Oppo and Vivo share OV, and "Steam", given as plain text, lands in Horizontal
    /// together with Wechat and QQ.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Wechat, "FrameLuaCode/Horizontal/", "Horizontal")]
    [InlineData(PlatformKind.Oppo, "FrameLuaCode/OV/", "OV")]
    [InlineData(PlatformKind.Vivo, "FrameLuaCode/OV/", "OV")]
    [InlineData(PlatformKind.Meta, "FrameLuaCode/233/", PlatformKind.Meta)]
    [InlineData(PlatformKind.QQ, "FrameLuaCode/Horizontal/", "Horizontal")]
    [InlineData("Steam", "FrameLuaCode/Horizontal/", "Horizontal")]
    public void Published_scripts_arrive_decoded_from_the_platform_folder(string platform, string folder, string source)
    {
        using var world = new LuaTestWorld().Publish(source, ("LuaTimerTicker", Ticker), ("UIStartPanel", Panel));
        // UIStartPanel is listed twice on purpose: a repeated name must neither log an error nor
        // cause a second callback.
        var loader = world.AddMain(platform, "LuaTimerTicker", "UIStartPanel", "UIStartPanel");
        int calls = 0;

        loader.Load(() => calls++);
        world.StepUntilAnswered(() => calls > 0);

        Assert.EndsWith(folder, loader.HttpPath, StringComparison.Ordinal);
        Assert.Equal(1, calls);
        Assert.Equal(Ticker, loader.GetLua("LuaTimerTicker").Text);
        Assert.Equal(Panel, loader.GetLua("UIStartPanel").Text);
        Assert.Equal(string.Empty, loader.GetLua("UIStartPanel").ResourceName);
        Assert.DoesNotContain(world.Log.Lines, l => l.StartsWith("[Error]", StringComparison.Ordinal));
    }

    /// <summary>
    /// "A" and "B" are never published, so two downloads fail on either platform. Oppo logs both as
    /// 404 lines, while the Wechat download fails without such a line, hence 2 and 0.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Oppo, 2)]
    [InlineData(PlatformKind.Wechat, 0)]
    public void Optional_scripts_that_fail_to_download_do_not_stop_the_loader(string platform, int loggedFailures)
    {
        using var world = new LuaTestWorld().Publish(platform == PlatformKind.Oppo ? "OV" : "Horizontal", ("UIStartPanel", Panel));
        var loader = world.AddMain(platform, "A", "UIStartPanel", "B");
        loader.RequiredLuaNames = ["UIStartPanel"];
        int calls = 0;

        loader.Load(() => calls++);
        world.StepUntilAnswered(() => calls > 0);
        // The extra frames give a repeated callback the chance to show up before the count is
        // checked.
        world.Step(3);

        Assert.Equal(1, calls);
        Assert.Equal(["UIStartPanel"], loader.Scripts.Keys);
        Assert.Equal(loggedFailures, world.Log.Lines.Count(l => l.StartsWith("[Info] HTTP/1.1 404", StringComparison.Ordinal)));
        Assert.Null(StartupFailure.Message);
        // A failed optional script first surfaces here, when it is asked for by name, and the
        // exception must quote that name.
        var ex = Assert.Throws<KeyNotFoundException>(() => loader.GetLua("A"));
        Assert.Contains("\"A\"", ex.Message);
    }

    [Theory]
    [InlineData("missing", "Lua script \"UIEndPanel\" ", "HTTP/1.1 404 Not Found")]
    [InlineData("unlisted", "Lua script \"UIEndPanel\"", "it is not listed in LoadLuaNames")]
    [InlineData("empty", "Lua script \"UIStartPanel\"", "LoadLuaNames is empty")]
    [InlineData("tampered", "Lua script \"UIEndPanel\" ", "bytes, the manifest says")]
    public void A_required_script_that_is_missing_or_refused_is_a_failed_start_up_and_nothing_more_is_fetched(string fault, string what, string why)
    {
        using var world = new LuaTestWorld().Publish("OV", ("UIStartPanel", Panel), ("UIEndPanel", Panel));
        var folder = Path.Combine(world.BucketRoot, "FrameLuaCode", "OV");
        // "unlisted" leaves out UIEndPanel although it is required below. "empty" lists nothing
        // while two names are required, and the message then names the first of them,
        // UIStartPanel. "Later" stands last, behind the point where loading must stop.
        string[] names = fault switch
        {
            "unlisted" => ["UIStartPanel", "Later"],
            "empty" => [],
            _ => ["UIStartPanel", "UIEndPanel", "Later"],
        };
        if (fault == "missing")
        {
            File.Delete(Path.Combine(folder, "UIEndPanel.lua.txt"));
        }
        else if (fault == "tampered")
        {
            // One added byte changes the length, so the refusal is about the size given in the
            // manifest and not about the hash.
            File.AppendAllText(Path.Combine(folder, "UIEndPanel.lua.txt"), "x");
        }

        var loader = world.AddMain(PlatformKind.Oppo, names);
        loader.RequiredLuaNames = ["UIStartPanel", "UIEndPanel"];
        int calls = 0;

        loader.Load(() => calls++);
        // The wait is on the failure message, since the callback must not come. The five frames
        // after it leave room for a wrong callback or a request for "Later" to appear.
        world.StepUntilAnswered(() => StartupFailure.Message is not null);
        world.Step(5);

        Assert.Equal(0, calls);
        Assert.StartsWith(what, StartupFailure.Message, StringComparison.Ordinal);
        Assert.Contains(why, StartupFailure.Message, StringComparison.Ordinal);

        // "Later" is never asked for: its 404 would be logged.
        Assert.Equal(fault == "missing" ? 1 : 0, world.Log.Lines.Count(l => l.StartsWith("[Info] HTTP/1.1 404", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_transport_is_chosen_per_file_but_the_folder_once()
    {
        using var world = new LuaTestWorld().Publish("OV", ("UIStartPanel", Panel));
        var loader = world.AddMain(PlatformKind.Oppo, "Missing1", "Missing2", "UIStartPanel");
        // The subscriber runs as soon as the first 404 is logged, so the platform changes in the
        // middle of the load, between Missing1 and Missing2.
        using var switcher = Log.Subscribe((_, text) =>
        {
            if (text.StartsWith("HTTP/1.1 404", StringComparison.Ordinal))
            {
                FrameInit.Instance.PlatformType = PlatformKind.Wechat;
            }
        });
        int calls = 0;

        loader.Load(() => calls++);
        world.StepUntilAnswered(() => calls > 0);

        // The first missing file went by request and was logged; the second by the silent legacy download.
        Assert.Equal(1, world.Log.Lines.Count(l => l.StartsWith("[Info] HTTP/1.1 404", StringComparison.Ordinal)));
        // If the folder were worked out again after the switch, UIStartPanel would be looked for
        // in Horizontal, where nothing was published, and the text check below would fail.
        Assert.EndsWith("FrameLuaCode/OV/", loader.HttpPath, StringComparison.Ordinal);
        Assert.Equal(Panel, loader.GetLua("UIStartPanel").Text);
    }

    [Fact]
    public void A_tampered_script_is_refused_and_the_others_are_kept()
    {
        using var world = new LuaTestWorld().Publish("OV", ("LuaTimerTicker", Ticker), ("UIStartPanel", Panel));
        var published = Path.Combine(world.BucketRoot, "FrameLuaCode", "OV", "UIStartPanel.lua.txt");
        var bytes = File.ReadAllBytes(published);
        // Flipping the lowest bit of the last byte keeps the length, so a size check passes and
        // the hash has to catch the change.
        bytes[^1] ^= 1;
        File.WriteAllBytes(published, bytes);
        var loader = world.AddMain(PlatformKind.Vivo, "LuaTimerTicker", "UIStartPanel");
        int calls = 0;

        loader.Load(() => calls++);
        // The callback is still expected: RequiredLuaNames is not set here, and a refused script
        // that is not required does not stop the load.
        world.StepUntilAnswered(() => calls > 0);

        Assert.Equal(["LuaTimerTicker"], loader.Scripts.Keys);
        Assert.Contains("[Error] Lua script \"UIStartPanel\" refused: script \"UIStartPanel\" does not match its manifest hash", world.Log.Lines);
    }

    /// <summary>
    /// KEY in the expected text is replaced below by the fingerprint of the configured public key.
    /// "signature" and "key" share one message because both leave a well-formed signature that does
    /// not belong to that key.
    /// </summary>
    [Theory]
    [InlineData("signature", "script manifest signature does not match the key it was checked with (KEY); check ScriptPublicKey")]
    [InlineData("missing", "the script manifest's signature manifest.sig could not be fetched: HTTP/1.1 404 Not Found")]
    [InlineData("manifest", "the script manifest could not be fetched: HTTP/1.1 404 Not Found")]
    [InlineData("key", "script manifest signature does not match the key it was checked with (KEY); check ScriptPublicKey")]
    public void A_manifest_that_cannot_be_used_is_a_failed_start_up_and_no_script_is_fetched(string fault, string why)
    {
        using var world = new LuaTestWorld().Publish("OV", ("LuaTimerTicker", Ticker), ("UIStartPanel", Panel));
        var signature = Path.Combine(world.BucketRoot, "FrameLuaCode", "OV", ScriptManifest.SignatureFileName);
        switch (fault)
        {
            case "signature":
                // A fresh P-256 key signs the unchanged manifest, so the signature is valid in
                // form and covers the right bytes but comes from the wrong key.
                using (var other = System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP256))
                {
                    var manifest = File.ReadAllBytes(Path.Combine(world.BucketRoot, "FrameLuaCode", "OV", ScriptManifest.ManifestFileName));
                    File.WriteAllText(signature, Convert.ToBase64String(other.SignData(manifest, System.Security.Cryptography.HashAlgorithmName.SHA256)));
                }

                break;
            case "missing":
                File.Delete(signature);
                break;
            case "manifest":
                File.Delete(Path.Combine(world.BucketRoot, "FrameLuaCode", "OV", ScriptManifest.ManifestFileName));
                break;
            default:
                // The reverse of the "signature" case: the bucket stays as published and the
                // configured public key is swapped. This has to happen before Load, which checks
                // against it.
                using (var other = System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP256))
                {
                    GameSettings.Current.ScriptPublicKey = Convert.ToBase64String(other.ExportSubjectPublicKeyInfo());
                }

                break;
        }

        var loader = world.AddMain(PlatformKind.Oppo, "LuaTimerTicker", "UIStartPanel");
        int calls = 0;

        loader.Load(() => calls++);
        world.StepUntilAnswered(() => StartupFailure.Message is not null);
        world.Step(5);

        Assert.Equal(0, calls);
        Assert.Empty(loader.Scripts);
        // The fingerprint is taken after the switch above, so in the "key" case it is that of the
        // swapped key.
        var expected = $"script manifest {loader.HttpPath}manifest.json: {why.Replace("KEY", ScriptManifest.Fingerprint(GameSettings.Current.ScriptPublicKey), StringComparison.Ordinal)}";
        Assert.StartsWith(expected, StartupFailure.Message, StringComparison.Ordinal);
        Assert.Contains($"[Info] FrameLuaManager: scripts from {loader.HttpPath}, signed with the key {ScriptManifest.Fingerprint(GameSettings.Current.ScriptPublicKey)}", world.Log.Lines);
        Assert.DoesNotContain(world.Log.Lines, l => l.StartsWith("[Error] Lua script \"", StringComparison.Ordinal));
        // Both scripts exist in the bucket, so the one 404 can only come from the deleted manifest
        // or signature file. The other two faults delete nothing and expect none.
        Assert.Equal(fault is "missing" or "manifest" ? 1 : 0, world.Log.Lines.Count(l => l.StartsWith("[Info] HTTP/1.1 404", StringComparison.Ordinal)));
    }
}
