/*
 * Checks how COSDataManager builds its two addresses, loads the documents behind them and answers
 * lookups, and how FrameInit reads sound settings from the result. A test puts documents into the
 * bucket, starts a store for a platform kind, calls Load and steps frames until the completion has
 * run or StartupFailure holds a message. The scrambled advert document comes first and start-up
 * ends without it; the plain tuning document follows and may be missing, though not malformed.
 * Several tests step extra frames after that to catch a second completion or a late request.
 */
using System.Net;
using System.Net.Sockets;
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Publish;
using Dogfight.Tests.Support;
using WebClient = Dogfight.Engine.WebClient;

namespace Dogfight.Tests.Game.Framework;

public sealed class ConfigStoreTests : IDisposable
{
    /// <summary>
    /// Holds one example of each case the lookups tell apart: nulls, a nested object, a number at
    /// the top level and sections that are not objects. 2147483648 is one more than an int can
    /// hold, and "Marked" has the shape of a scramble token.
    /// </summary>
    private const string Tuning = """
        {
          "GameSetting": { "KillCount": 3, "Nul": null, "Obj": { "a": 1 }, "Marked": "[`k7`]" },
          "Top": 5, "NullTop": null, "NotSection": 7, "NullSection": null,
          "Arr": [1, { "a": 1 }, 2147483648]
        }
        """;

    private readonly ConfigTestBucket bucket = new();

    public void Dispose() => bucket.Dispose();

    /// <summary>
    /// Only addresses are compared and Load is not called, so nothing is requested from the example
    /// host. "wechat" differs from the known kind in case and gets the same general path as QQ. The
    /// tuning address is the same for each kind.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Wechat, "AD_ID/wxTEST.json")]
    [InlineData(PlatformKind.Oppo, "AD_ID_OV233/OPPO/g1.json")]
    [InlineData(PlatformKind.Vivo, "AD_ID_OV233/VIVO/g1.json")]
    [InlineData(PlatformKind.Meta, "AD_ID_OV233/233/g1.json")]
    [InlineData(PlatformKind.QQ, "AD_ID/g1.json")]
    [InlineData("wechat", "AD_ID/g1.json")]
    public void Addresses_follow_the_platform_kind(string platform, string advert)
    {
        var store = bucket.StartStore(platform, "https://bucket.example/");

        Assert.Equal("https://bucket.example/" + advert, store.AdvertAddress);
        Assert.Equal("https://bucket.example/Trap_Setting/T.json", store.TuningAddress);
        Assert.True(store.GameObject.Persistent);
        Assert.Same(store, COSDataManager.Instance);
    }

    [Theory]
    [InlineData(PlatformKind.Oppo)]
    [InlineData(PlatformKind.Wechat)]
    public void Both_documents_load_the_advert_one_unscrambled_and_the_completion_runs_once(string platform)
    {
        var advertPath = platform == PlatformKind.Wechat ? "AD_ID/wxTEST.json" : "AD_ID_OV233/OPPO/g1.json";
        bucket.With(advertPath, Scrambler.Scramble("{\"Reward\": \"123\", \"Sec\": {\"Banner\": 42}}"))
            .With("Trap_Setting/T.json", Tuning);
        var store = bucket.StartStore(platform, bucket.BaseAddress);
        // Before Load both lookups give null, even for a key that would throw once the document is
        // there.
        Assert.Null(store.GetADIDData("Reward"));
        Assert.Null(store.GetTrapDataSe("GameSetting", "Nope"));

        var finished = 0;
        store.Load(() => finished++);
        bucket.StepUntilAnswered(() => finished > 0);
        // A completion that ran twice would show up within these extra frames.
        bucket.StepSettled(5);

        Assert.Equal(1, finished);
        Assert.Equal("123", store.GetADIDData("Reward")!.ToString());
        Assert.Equal(42, store.GetADIDDataSe("Sec", "Banner")!.Value);
        Assert.Equal(3, store.GetTrapDataSe("GameSetting", "KillCount")!.Value);
        // The marker comes back unchanged, which shows that only the advert document is
        // unscrambled; decoding would have made it "4".
        Assert.Equal("[`k7`]", store.GetTrapDataSe("GameSetting", "Marked")!.ToString());
    }

    /// <summary>
    /// A missing section gives null, but a missing key inside an existing section throws, as does a
    /// section name that leads to a number or null. Objects are not handed out as values, so
    /// "GameSetting" and "Obj" read as null.
    /// </summary>
    [Fact]
    public void Lookups_follow_the_rules_for_keys_sections_nulls_and_objects()
    {
        bucket.With("AD_ID_OV233/OPPO/g1.json", "{}").With("Trap_Setting/T.json", Tuning);
        var store = Loaded(PlatformKind.Oppo);

        Assert.Equal(5, store.GetTrapData("Top")!.Value);
        Assert.Null(store.GetTrapData("Missing"));
        Assert.Null(store.GetTrapData("NullTop"));
        Assert.Null(store.GetTrapData("GameSetting"));
        var array = store.GetTrapData("Arr")!;
        Assert.Equal(ConfigValueKind.Array, array.Kind);
        // The object in the array becomes a null item instead of being dropped, so the number
        // after it keeps index 2.
        Assert.Null(array.Items[1]);
        Assert.Equal(ConfigValueKind.Int64, array.Items[2]!.Kind);

        Assert.Null(store.GetTrapDataSe("Missing", "KillCount"));
        Assert.Null(store.GetTrapDataSe("GameSetting", "Nul"));
        Assert.Null(store.GetTrapDataSe("GameSetting", "Obj"));
        Assert.Null(store.GetADIDDataSe("Missing", "x"));

        var missing = Assert.Throws<KeyNotFoundException>(() => store.GetTrapDataSe("GameSetting", "Nope"));
        Assert.Equal("tuning document: section \"GameSetting\" has no key \"Nope\"", missing.Message);
        foreach (var notSection in new[] { "NotSection", "NullSection", "Top" })
        {
            var error = Assert.Throws<KeyNotFoundException>(() => store.GetTrapDataSe(notSection, "x"));
            Assert.Contains($"\"{notSection}\" is not a section", error.Message, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Losing the tuning document is not fatal: the completion runs, StartupFailure stays empty and
    /// tuning lookups give null. Only the transport used for Oppo logs the 404 status line; the one
    /// for Wechat leaves no such line. The advert text is served unscrambled here, and decoding
    /// leaves text without tokens as it is.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Oppo, true)]
    [InlineData(PlatformKind.Wechat, false)]
    public void A_missing_tuning_document_still_completes_once_and_is_logged_on_the_request_transport(string platform, bool logged)
    {
        var advertPath = platform == PlatformKind.Wechat ? "AD_ID/wxTEST.json" : "AD_ID_OV233/OPPO/g1.json";
        bucket.With(advertPath, "{\"Reward\": 1}");
        var store = bucket.StartStore(platform, bucket.BaseAddress);
        var finished = 0;

        store.Load(() => finished++);
        bucket.StepUntilAnswered(() => finished > 0);
        bucket.StepSettled(5);

        Assert.Equal(1, finished);
        Assert.NotNull(store.GetADIDData("Reward"));
        Assert.Null(store.TrapSettingJsonData);
        Assert.Null(store.GetTrapDataSe("GameSetting", "KillCount"));
        Assert.Equal(logged, bucket.Log.Lines.Contains("[Info] HTTP/1.1 404 Not Found"));
        Assert.Null(StartupFailure.Message);
    }

    [Fact]
    public void A_missing_advert_document_destroys_main_reports_the_address_and_fetches_nothing_more()
    {
        bucket.With("Trap_Setting/T.json", Tuning);
        var store = bucket.StartStore(PlatformKind.Vivo, bucket.BaseAddress);
        var finished = 0;

        store.Load(() => finished++);
        bucket.StepUntilAnswered(() => StartupFailure.Message is not null);
        // Half a second of further frames gives a wrongly started tuning request or completion
        // time to show itself.
        bucket.StepSettled(30);

        Assert.Null(store.TrapSettingJsonData);

        Assert.Equal(0, finished);
        // A failed advert download removes the "Main" object, whereas a document that arrives but
        // does not parse leaves it in place.
        Assert.Null(GameObject.Find("Main"));
        Assert.Null(store.ADIDJsonData);
        Assert.Equal($"advert document {bucket.BaseAddress}AD_ID_OV233/VIVO/g1.json: HTTP/1.1 404 Not Found", StartupFailure.Message);
    }

    /// <summary>
    /// The parameter also serves as the first word of the expected message. In both cases
    /// TrapSettingJsonData stays null: a broken advert document ends loading before the tuning one
    /// is stored, and a broken tuning document is not stored at all.
    /// </summary>
    [Theory]
    [InlineData("advert")]
    [InlineData("tuning")]
    public void A_document_that_is_not_json_ends_start_up_with_the_parse_error(string broken)
    {
        const string badJson = "{\n  \"Reward\": 1,,\n}";
        bucket.With("AD_ID_OV233/233/g1.json", broken == "advert" ? Scrambler.Scramble(badJson) : "{}")
            .With("Trap_Setting/T.json", broken == "tuning" ? badJson : Tuning);
        var store = bucket.StartStore(PlatformKind.Meta, bucket.BaseAddress);
        var finished = 0;

        store.Load(() => finished++);
        bucket.StepUntilAnswered(() => StartupFailure.Message is not null);
        bucket.StepSettled(10);

        Assert.Equal(0, finished);
        var path = broken == "advert" ? "AD_ID_OV233/233/g1.json" : "Trap_Setting/T.json";
        Assert.StartsWith($"{broken} document {bucket.BaseAddress}{path}: not valid JSON:", StartupFailure.Message, StringComparison.Ordinal);
        // The JSON reader counts lines from zero, so 1 is the second line, where the doubled comma
        // stands.
        Assert.Contains("LineNumber: 1", StartupFailure.Message, StringComparison.Ordinal);
        Assert.Null(store.TrapSettingJsonData);
        Assert.NotNull(GameObject.Find("Main"));
    }

    /// <summary>
    /// Plain http is accepted on the loopback address, which the silent server test below depends
    /// on; for another host Load fails with this message.
    /// </summary>
    [Fact]
    public void A_plain_http_bucket_off_this_machine_is_refused()
    {
        var store = bucket.StartStore(PlatformKind.Oppo, "http://bucket.example/");

        store.Load(() => { });
        bucket.StepUntilAnswered(() => StartupFailure.Message is not null);

        Assert.Contains("only https addresses are fetched", StartupFailure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_body_over_the_cap_is_a_failed_transfer()
    {
        bucket.With("AD_ID_OV233/OPPO/g1.json", "{\"Pad\": \"" + new string('-', 4096) + "\"}");
        // The body has 4096 characters of padding against a cap of 1024 bytes. The ten-second
        // limit is generous so that size, not time, ends the transfer.
        using var web = new WebClient(TimeSpan.FromSeconds(10), 1024);
        var store = bucket.StartStore(PlatformKind.Oppo, bucket.BaseAddress, web: web);

        store.Load(() => { });
        bucket.StepUntilAnswered(() => StartupFailure.Message is not null);

        Assert.Contains("response larger than 1024 bytes", StartupFailure.Message, StringComparison.Ordinal);
        Assert.Null(store.ADIDJsonData);
    }

    [Fact]
    public void A_server_that_never_answers_times_out_as_a_network_error()
    {
        // The listener takes connections but no code ever reads or answers them, so the client
        // connects and then waits in vain. Port 0 lets the system pick a free port, which is why
        // the address is read back afterwards.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var address = $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/";
        // A short limit keeps the test quick; the usual body cap stays because size plays no part
        // here.
        using var web = new WebClient(TimeSpan.FromMilliseconds(300), WebClient.DefaultBodyCap);
        var store = bucket.StartStore(PlatformKind.Oppo, address, web: web);

        store.Load(() => { });
        bucket.StepUntilAnswered(() => StartupFailure.Message is not null);

        Assert.Contains("network error: no answer within", StartupFailure.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// For tests that need a loaded store and no failure. The bucket must already hold an advert
    /// document that parses, and a tuning document, if present, must parse too; otherwise the
    /// completion does not run and the wait cannot be met.
    /// </summary>
    private COSDataManager Loaded(string platform)
    {
        var store = bucket.StartStore(platform, bucket.BaseAddress);
        var finished = false;
        store.Load(() => finished = true);
        bucket.StepUntilAnswered(() => finished);
        return store;
    }

    /// <summary>
    /// Where GetTrapDataSe would throw because the section is null or an array, ReadSoundValue
    /// returns the default. Each key is judged alone: "loud" costs only the music volume, while 0.5
    /// beside it is used. Values outside 0 to 1, such as -2 and 7, give the default and not the
    /// nearest limit.
    /// </summary>
    [Theory]
    [InlineData("{ \"SoundSetting\": { \"BGMVolume\": 0.25, \"EFVolume\": 0.5 } }", 0.25f, 0.5f)]
    [InlineData("{ \"SoundSetting\": null }", FrameInit.DefaultMusicVolume, FrameInit.DefaultEffectVolume)]
    [InlineData("{ \"SoundSetting\": [1, 2, 3] }", FrameInit.DefaultMusicVolume, FrameInit.DefaultEffectVolume)]
    [InlineData("{ \"SoundSetting\": { \"BGMVolume\": \"loud\", \"EFVolume\": 0.5, \"EFXTime\": 0.1 } }", FrameInit.DefaultMusicVolume, 0.5f)]
    [InlineData("{ \"SoundSetting\": { \"BGMVolume\": -2, \"EFVolume\": 7 } }", FrameInit.DefaultMusicVolume, FrameInit.DefaultEffectVolume)]
    public void Sound_values_missing_from_a_broken_section_fall_back_with_a_warning_per_key(string tuning, float music, float effects)
    {
        bucket.With("AD_ID/wxTEST.json", Scrambler.Scramble("{\"PassWay\": true}")).With("Trap_Setting/T.json", tuning);
        var store = bucket.StartStore(PlatformKind.Wechat, bucket.BaseAddress);
        var finished = false;
        store.Load(() => finished = true);
        bucket.StepUntilAnswered(() => finished);

        // ReadSoundValue is static and is not given the store; it reads from the one loaded above,
        // so the load has to finish first.
        Assert.Equal(music, FrameInit.ReadSoundValue("BGMVolume", FrameInit.DefaultMusicVolume, 0f, 1f));
        Assert.Equal(effects, FrameInit.ReadSoundValue("EFVolume", FrameInit.DefaultEffectVolume, 0f, 1f));
        // A value equal to its default is taken to mean one warning, so no row may configure the
        // default itself.
        var expectedWarnings = (music == FrameInit.DefaultMusicVolume ? 1 : 0) + (effects == FrameInit.DefaultEffectVolume ? 1 : 0);
        Assert.Equal(expectedWarnings, bucket.Log.Lines.Count(l => l.StartsWith("[Warning] SoundSetting \"BGMVolume\"", StringComparison.Ordinal) || l.StartsWith("[Warning] SoundSetting \"EFVolume\"", StringComparison.Ordinal)));
    }

    /// <summary>
    /// An interval of 5 becomes the default 0.05, not the upper limit of 1, and the warning names
    /// both the rejected and the used value.
    /// </summary>
    [Theory]
    [InlineData("0.12", 0.12f, null)]
    [InlineData("5", FrameInit.DefaultEffectInterval, "[Warning] SoundSetting \"EFXTime\" is 5, not between 0 and 1; using 0.05")]
    [InlineData("-0.2", FrameInit.DefaultEffectInterval, "[Warning] SoundSetting \"EFXTime\" is -0.2, not between 0 and 1; using 0.05")]
    public void An_effect_interval_outside_its_range_falls_back_with_a_warning_naming_it(string configured, float used, string? warning)
    {
        // The configured text goes into the JSON without quotes, so it is read as a number and the
        // range check is what rejects it.
        bucket.With("AD_ID/wxTEST.json", Scrambler.Scramble("{\"PassWay\": true}")).With("Trap_Setting/T.json", "{ \"SoundSetting\": { \"EFXTime\": " + configured + " } }");
        var store = bucket.StartStore(PlatformKind.Wechat, bucket.BaseAddress);
        var finished = false;
        store.Load(() => finished = true);
        bucket.StepUntilAnswered(() => finished);

        Assert.Equal(used, FrameInit.ReadSoundValue("EFXTime", FrameInit.DefaultEffectInterval, 0f, FrameInit.LongestEffectInterval));
        // Compares the whole list of log lines that mention the key, so a valid interval must log
        // nothing and a bad one exactly one warning.
        Assert.Equal(warning is null ? [] : [warning], bucket.Log.Lines.Where(l => l.Contains("EFXTime", StringComparison.Ordinal)));
    }
}
