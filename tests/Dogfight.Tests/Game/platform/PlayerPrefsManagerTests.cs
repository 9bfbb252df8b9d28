/*
 * Checks where PlayerPrefsManager keeps its integers for each platform kind and that they survive
 * restarts, interrupted writes and damaged files. StartRun builds a new world over the same
 * temporary directory, so calling it again within a test acts as the next start of the game.
 * Wechat, QQ and Meta share the engine preferences, while Oppo and Vivo share the quick-game
 * storage; the tests compare the manager's answers with both. Throughout, -99 is the answer for a
 * key that has no stored value.
 */
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Hosts.QuickGame;
using Dogfight.Scripting;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Platform;

public sealed class PlayerPrefsManagerTests : IDisposable
{
    private const string PreferencesFile = "preferences.json";
    private static readonly string[] StoredKeys = ["isOpenVib", "isNoMorePrivateQue", "CurrentRole", "ChooseRoleCount"];

    private readonly HeadlessGame game = new();
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so cases never share this
    /// directory, while the runs started within one case do.
    /// </summary>
    private readonly string dataDir = Directory.CreateTempSubdirectory("playerprefs").FullName;
    /// <summary>
    /// Replaced by each StartRun. Changing its PlatformType afterwards redirects the manager that
    /// is already running.
    /// </summary>
    private FrameInit frameInit = null!;

    public void Dispose()
    {
        // The game goes first, so the directory is removed only after the world that stores in it
        // has been disposed.
        game.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>
    /// The numbers in a row are what the engine preferences, the quick-game storage and the manager
    /// should give after 5 is stored. For Oppo the preferences stay at -99 and the other two give
    /// 5. The lower-case "wechat" row shows that kinds are matched by case, so it stores nothing,
    /// like "Other".
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Wechat, 5, -99, 5)]
    [InlineData(PlatformKind.QQ, 5, -99, 5)]
    [InlineData(PlatformKind.Meta, 5, -99, 5)]
    [InlineData(PlatformKind.Oppo, -99, 5, 5)]
    [InlineData(PlatformKind.Vivo, -99, 5, 5)]
    [InlineData("Other", -99, -99, -99)]
    [InlineData("wechat", -99, -99, -99)]
    [InlineData("", -99, -99, -99)]
    public void Each_platform_kind_stores_in_its_own_storage(string kind, int inPreferences, int inHost, int readBack)
    {
        var prefs = StartRun(kind);

        prefs.SetData("CurrentRole", 5);

        Assert.Equal(readBack, prefs.GetData("CurrentRole"));
        Assert.Equal(inPreferences, World.Current.Preferences.GetInt("CurrentRole", -99));
        Assert.Equal(inHost, QuickGameHost.Instance.GetStorageInt("CurrentRole", -99));
    }

    [Theory]
    [InlineData(PlatformKind.Wechat)]
    [InlineData(PlatformKind.Oppo)]
    [InlineData(PlatformKind.Vivo)]
    [InlineData(PlatformKind.QQ)]
    [InlineData(PlatformKind.Meta)]
    [InlineData("Other")]
    public void A_fresh_data_directory_reads_minus_99_for_every_key(string kind)
    {
        var prefs = StartRun(kind);
        Assert.All(StoredKeys, key => Assert.Equal(-99, prefs.GetData(key)));
    }

    [Fact]
    public void The_two_storages_do_not_see_each_other_and_the_kind_is_read_at_every_call()
    {
        var prefs = StartRun(PlatformKind.Wechat);
        prefs.SetData("ChooseRoleCount", 4);

        // The manager stays the same and only the kind changes. Had it remembered Wechat, the next
        // read would give 4 instead of -99.
        frameInit.PlatformType = PlatformKind.Oppo;
        Assert.Equal(-99, prefs.GetData("ChooseRoleCount"));
        prefs.SetData("ChooseRoleCount", 6);
        Assert.Equal(6, prefs.GetData("ChooseRoleCount"));

        frameInit.PlatformType = PlatformKind.Meta;
        // Meta reads the store that was written under Wechat, so the 4 is still there although 6
        // has since gone into the quick-game storage.
        Assert.Equal(4, prefs.GetData("ChooseRoleCount"));

        // An unknown kind reads the engine preferences and stores nowhere.
        frameInit.PlatformType = "Other";
        prefs.SetData("ChooseRoleCount", 9);
        Assert.Equal(4, prefs.GetData("ChooseRoleCount"));
        Assert.Equal(6, QuickGameHost.Instance.GetStorageInt("ChooseRoleCount", -99));

        // Next start, same data directory: each storage kept its own value in its own file.
        Assert.Equal(4, StartRun(PlatformKind.QQ).GetData("ChooseRoleCount"));
        // Vivo reads the 6 that was written under Oppo, because both kinds use the same file.
        Assert.Equal(6, StartRun(PlatformKind.Vivo).GetData("ChooseRoleCount"));
    }

    [Theory]
    [InlineData(PlatformKind.Wechat, PreferencesFile)]
    [InlineData(PlatformKind.Oppo, QuickGameStorage.FileName)]
    public void A_crash_in_the_middle_of_a_write_loses_neither_the_old_value_nor_the_other_keys(string kind, string file)
    {
        var prefs = StartRun(kind);
        prefs.SetData("isOpenVib", 1);
        prefs.SetData("CurrentRole", 2);

        // The process dies while writing the next value: the temporary file holds half of the new content.
        var path = Path.Combine(dataDir, file);
        // The replacement depends on how the store is laid out: a quoted key, a colon, one space
        // and the number.
        var next = File.ReadAllText(path).Replace("\"CurrentRole\": 2", "\"CurrentRole\": 3", StringComparison.Ordinal);
        // Only the neighbouring temporary file is cut short. The real file still holds 1 and 2,
        // and those are what the restart must read.
        File.WriteAllText(path + ".tmp", next[..(next.Length / 2)]);

        var restarted = StartRun(kind);
        Assert.Equal(1, restarted.GetData("isOpenVib"));
        Assert.Equal(2, restarted.GetData("CurrentRole"));
        // Storing must also work while the leftover temporary file is present, and the third run
        // proves that the 3 reached the disk.
        restarted.SetData("CurrentRole", 3);
        var again = StartRun(kind);
        Assert.Equal(1, again.GetData("isOpenVib"));
        Assert.Equal(3, again.GetData("CurrentRole"));
    }

    [Theory]
    [InlineData(PlatformKind.QQ, PreferencesFile, "[Warning] Preferences file preferences.json is unreadable")]
    [InlineData(PlatformKind.Vivo, QuickGameStorage.FileName, "[Warning] Preferences file quickgame-storage.json is unreadable")]
    public void A_truncated_store_reads_as_never_stored_with_a_warning_and_is_kept_aside(string kind, string file, string warning)
    {
        var path = Path.Combine(dataDir, file);
        // The text breaks off inside the second key. The complete first pair is not rescued
        // either: CurrentRole is expected to read -99, not 2.
        File.WriteAllText(path, "{\n  \"CurrentRole\": 2,\n  \"isOpen");
        // The recorder has to exist before StartRun, since the warning is expected while the run
        // opens or first reads its store.
        using var log = new LogRecorder();

        var prefs = StartRun(kind);

        Assert.Equal(-99, prefs.GetData("CurrentRole"));
        Assert.True(log.Contains(warning));
        Assert.True(File.Exists(path + ".corrupt"));
    }

    [Fact]
    public void Instance_finds_the_manager_on_Main_again_once_the_cached_one_is_destroyed()
    {
        var first = StartRun(PlatformKind.Wechat);
        Assert.Same(first, PlayerPrefsManager.Instance);
        // The second run replaces the world that held the first manager, so a reference cached by
        // the static Instance is stale and has to be looked up again.
        var second = StartRun(PlatformKind.Wechat);
        Assert.NotSame(first, second);
        Assert.Same(second, PlayerPrefsManager.Instance);
    }

    [Theory]
    [InlineData(PlatformKind.Wechat)]
    [InlineData(PlatformKind.Oppo)]
    public void Keys_scripts_store_are_counted_over_every_run_not_per_run(string kind)
    {
        var prefs = StartRun(kind);
        // Fills the scripts' share exactly; with the limit of 8 named in the message below, the
        // keys are own0 to own7.
        for (int i = 0; i < ScriptQuotas.MaxExtraStoredKeys; i++)
        {
            ScriptStore(prefs, $"own{i}", i);
        }

        // A later start: the store already holds the scripts' share, so a new key is refused, while the keys
        // stored before and the game's own keys still take new values.
        var next = StartRun(kind);
        var refused = Assert.Throws<ScriptException>(() => ScriptStore(next, "one-more", 1));
        Assert.Contains("at most 8 keys of their own", refused.Message);
        ScriptStore(next, "own3", 33);
        ScriptStore(next, "CurrentRole", 2);
        Assert.Equal(33, next.GetData("own3"));
        Assert.Equal(-99, next.GetData("one-more"));
    }

    private static void ScriptStore(PlayerPrefsManager prefs, string key, int value)
    {
        // The check comes before the write and throws on refusal, so a refused key leaves no value
        // behind; that is why "one-more" still reads -99 above.
        ScriptQuotas.CheckStoredKey(key, prefs.StoredKeys);
        prefs.SetData(key, value);
    }

    [Theory]
    [InlineData(PlatformKind.Wechat)]
    [InlineData(PlatformKind.Oppo)]
    public void A_stored_integer_reaches_a_script_as_an_integer(string kind)
    {
        StartRun(kind);
        var vm = LuaBehaviourHttp.luaEnv;
        var env = vm.NewEnvironment();

        // The results are left as globals so that they can be read from the environment
        // afterwards. Lua's math.type tells 1 from 1.0, and tostring would give "1.0" for a float,
        // so both catch a number that was widened on its way to the script.
        vm.Run("""
            local prefs = CS.PlayerPrefsManager.Instance
            prefs:SetData("CurrentRole", 1)
            stored, never = math.type(prefs:GetData("CurrentRole")), math.type(prefs:GetData("ChooseRoleCount"))
            text = tostring(prefs:GetData("CurrentRole"))
            """, "t", env);

        Assert.Equal(("integer", "integer", "1"), (env.GetString("stored"), env.GetString("never"), env.GetString("text")));
    }

    // A new world over the same data directory, as a new start of the game.
    private PlayerPrefsManager StartRun(string kind)
    {
        var world = game.Restart();
        // Both storages are pointed at the shared directory before the manager exists, so its
        // first read already sees what earlier runs stored.
        world.Preferences = Preferences.Open(Path.Combine(dataDir, PreferencesFile));
        QuickGameHost.Setup = new QuickGameHostSetup { DataDirectory = dataDir };
        var main = new GameObject("Main");
        frameInit = main.AddComponent<FrameInit>();
        frameInit.Enabled = false; // the start-up chain is not under test here
        frameInit.PlatformType = kind;
        return main.AddComponent<PlayerPrefsManager>();
    }
}
