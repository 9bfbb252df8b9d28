/*
 * Tries to exceed the advert limits from Lua and checks what stays alive in the WeChat host. One
 * test moves between screens to see that adverts end with the screen whose script made them, while
 * those of a persistent object remain. The others run a chunk directly in a new environment, catch
 * the refusals with pcall, and compare the script's own counters with the limits and the log.
 */
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Hosts.WeChat;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Platform;

/// <summary>The advert quotas against a script written to break them.</summary>
public sealed class WXAdvertsLuaTests
{
    /// <summary>
    /// The three forms reach the same function by a global lookup, through a local alias, and
    /// through pcall, which calls it without a Lua function of the script in between. The select(2,
    /// ...) drops pcall's success flag and keeps the advert.
    /// </summary>
    [Theory]
    [InlineData("CS.WXAdverts.CreateBanner(id)")]
    [InlineData("W.CreateBanner(id)")]
    [InlineData("select(2, pcall(W.CreateBanner, id))")]
    public void Adverts_a_screen_script_makes_go_with_its_screen_while_a_persistent_units_stay(string create)
    {
        using var screens = new ScreenWorld();
        RoundManager.Instance.Init(10);
        var loader = screens.Main.GetComponent<FrameLuaManager>()!;

        // A local alias reads no globals, so its functions carry no environment; their chunk still names the script.
        loader.Scripts["UIStartPanel"] = ScriptText.Downloaded("UIStartPanel", $$"""
            local W = CS.WXAdverts
            function loaded()
              for i = 1, 3 do local id = 'adunit-start-' .. i; local ad = {{create}} end
            end
            """);
        loader.Scripts["Unit"] = ScriptText.Downloaded("Unit", "function loaded() CS.WXAdverts.CreateBanner('adunit-unit') end");
        var unitObject = new GameObject("Unit");
        // Keeps the object, and with it the owner of its advert, alive through the scene changes
        // below.
        unitObject.KeepAcrossScenes();
        var unit = unitObject.AddComponent<LuaBehaviourHttp>();
        unit.LuaName = "Unit";
        unit.Init();

        var alive = new List<int>();
        for (var visit = 0; visit < 4; visit++)
        {
            screens.Enter(SceneKey.Start, FrameStartScene.Name);
            // Counted while the start screen is open: its 3 adverts plus the unit's 1 make 4. If
            // the screen's adverts outlived it, the list would grow as 4, 7, 10, 13.
            alive.Add(WeChatHost.Current.Adverts.Adverts.Count);
            screens.Enter(SceneKey.End, FrameEndScene.Name);
            screens.Step();
        }

        Assert.Equal([4, 4, 4, 4], alive);
        // After the last visit ended on the end screen, only the persistent unit's advert may be
        // left.
        Assert.Equal("adunit-unit", Assert.Single(WeChatHost.Current.Adverts.Adverts).UnitId);
        Assert.Null(StartupFailure.Message);
    }

    [Theory]
    [InlineData("CreateBanner(id)")]
    [InlineData("CreateCustom(id, 0, 0, 2, 2)")]
    [InlineData("CreateRewardedVideo(id)")]
    public void Adverts_with_ever_new_unit_ids_stop_at_the_game_wide_cap_and_the_refusal_is_logged_once(string create)
    {
        using var game = new HeadlessGame();
        var vm = LuaBehaviourHttp.luaEnv;
        var env = vm.NewEnvironment();

        // Each load of a screen would run this again: 2,000 adverts with new ids, refusals caught.
        vm.Run($$"""
            made, last = 0, nil
            for round = 1, 2 do
              for i = 1, 1000 do
                local id = 'adunit-' .. round .. '-' .. i
                local ok, why = pcall(function() return CS.WXAdverts.{{create}} end)
                if ok then made = made + 1 else last = why end
              end
            end
            same = 0
            for i = 1, 8 do
              if pcall(function() return CS.WXAdverts.CreateBanner('adunit-0123456789abcdef') end) then same = same + 1 end
            end
            """, "t", env);

        Assert.Equal(ScriptQuotas.MaxAdvertsPerGame, env.GetNumber("made"));
        // The game-wide limit is already reached, so even an id that has not been used before is
        // refused all 8 times.
        Assert.Equal(0, env.GetNumber("same"));
        Assert.Equal(ScriptQuotas.MaxAdvertsPerGame, WeChatHost.Current.Adverts.Adverts.Count);
        Assert.Contains("advert refused: 32 adverts are alive (limit 32 in all; destroy one first)", env.GetString("last"), StringComparison.Ordinal);
        // With 32 adverts made, 1,968 attempts of the loop and the 8 later ones were refused,
        // 1,976 in all, yet only the first refusal may be logged.
        var logged = Assert.Single(game.Log.Lines, l => l.Contains("advert refused", StringComparison.Ordinal));
        Assert.Equal("[Warning] WXAdverts: advert refused: 32 adverts are alive (limit 32 in all; destroy one first); later refusals are not logged", logged);
    }

    [Fact]
    public void A_destroyed_advert_frees_its_place_and_one_unit_still_holds_at_most_4()
    {
        using var game = new HeadlessGame();
        var vm = LuaBehaviourHttp.luaEnv;
        var env = vm.NewEnvironment();

        // The 33rd advert is refused, and destroying one makes room for "adunit-x". That one stays
        // alive while the rest are destroyed, so the six attempts with one id start far below the
        // limit of 32 and can only be stopped by the limit for one unit.
        vm.Run("""
            local ads = {}
            for i = 1, 32 do ads[i] = CS.WXAdverts.CreateBanner('adunit-' .. i) end
            full = pcall(function() return CS.WXAdverts.CreateBanner('adunit-x') end)
            ads[1]:Destroy()
            freed = pcall(function() return CS.WXAdverts.CreateBanner('adunit-x') end)
            for i = 2, 32 do ads[i]:Destroy() end
            local unit = 0
            for i = 1, 6 do
              if pcall(function() return CS.WXAdverts.CreateBanner('adunit-0123456789abcdef') end) then unit = unit + 1 end
            end
            ofOneUnit = unit
            """, "t", env);

        // Numbers come back from Lua as doubles, hence 4.0: four of the six attempts succeeded.
        Assert.Equal((false, true, 4.0), (env.GetBoolean("full"), env.GetBoolean("freed"), env.GetNumber("ofOneUnit")));
    }
}
