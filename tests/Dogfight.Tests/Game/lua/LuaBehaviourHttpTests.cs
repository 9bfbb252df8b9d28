/*
 * Pins down how LuaBehaviourHttp binds a downloaded text, shares environments, calls the script's
 * functions and deals with their errors. BindLua runs the chunk, then the script's loaded
 * function, then the BindFunc hook; after that each world step calls update until the object is
 * destroyed or update is dropped. The static tables scenvs and luascs hold the environment and the
 * text for each environment name, and they outlive the behaviours. HookProbe records the hooks so
 * that their order can be compared.
 */
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Scripting;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Lua;

public sealed class LuaBehaviourHttpTests
{
    [Fact]
    public void Behaviours_sharing_an_environment_name_run_the_text_bound_first()
    {
        using var world = new LuaTestWorld();
        var first = world.Add<LuaBehaviourHttp>("A");
        var second = world.Add<LuaBehaviourHttp>("B");
        first.LuaName = "One";
        second.LuaName = "Two";
        // One shared name means one entry in both static tables, whatever the two script names
        // are.
        first.EnvName = second.EnvName = "Shared";

        first.BindLua(ScriptText.Downloaded("ran = (ran or '') .. 'one'"));
        second.BindLua(ScriptText.Downloaded("ran = (ran or '') .. 'two'"));

        // The second bind ignores its own text and runs the stored one again: '' becomes 'one',
        // then 'oneone'.
        Assert.Equal("oneone", LuaBehaviourHttp.scenvs["Shared"].GetString("ran"));
        Assert.Equal("ran = (ran or '') .. 'one'", LuaBehaviourHttp.luascs["Shared"].Text);
    }

    [Fact]
    public void An_empty_environment_name_becomes_the_script_name()
    {
        using var world = new LuaTestWorld();
        var panel = world.Add<LuaBehaviourHttp>("Panel");
        panel.LuaName = "UIStartPanel";

        panel.BindLua(ScriptText.Downloaded("x = 1"));

        // The default is written back to the property, so the name can be read from the behaviour
        // after binding.
        Assert.Equal("UIStartPanel", panel.EnvName);
        Assert.True(LuaBehaviourHttp.scenvs.ContainsKey("UIStartPanel"));
    }

    [Fact]
    public void A_panel_bound_again_finds_its_globals_and_self_is_the_new_panel()
    {
        using var world = new LuaTestWorld();
        const string script = "runs = (runs or 0) + 1\nfunction loaded() loads = (loads or 0) + 1; who = self.GameObject.Name end";
        var old = world.Add<LuaBehaviourHttp>("OldPanel");
        old.LuaName = "UIEndPanel";
        old.BindLua(ScriptText.Downloaded(script));
        // Destruction takes effect in the step that follows, so the old panel is gone before the
        // new one binds.
        old.GameObject.Destroy();
        world.Step();

        var fresh = world.Add<LuaBehaviourHttp>("NewPanel");
        fresh.LuaName = "UIEndPanel";
        fresh.BindLua(ScriptText.Downloaded(script));

        var env = LuaBehaviourHttp.scenvs["UIEndPanel"];
        // The chunk ran once for each panel on the same globals, so runs and loads both went from
        // 1 to 2. Scripts must therefore use "x = x or ..." for state that should survive a
        // reopened panel, while self is replaced on each bind.
        Assert.Equal(2, env.GetNumber("runs"));
        Assert.Equal(2, env.GetNumber("loads"));
        Assert.Equal("NewPanel", env.GetString("who"));
    }

    [Fact]
    public void Two_live_behaviours_on_one_environment_each_call_its_update()
    {
        using var world = new LuaTestWorld();
        var a = world.Add<LuaBehaviourHttp>("A");
        var b = world.Add<LuaBehaviourHttp>("B");
        a.LuaName = b.LuaName = "Ticks";
        a.BindLua(ScriptText.Downloaded("n = 0 function update() n = n + 1 end"));
        // This text is never run or even compiled, because the name already has one. The first
        // text runs again and sets n back to 0.
        b.BindLua(ScriptText.Downloaded("unused"));
        world.Step();
        var before = LuaBehaviourHttp.scenvs["Ticks"].GetNumber("n");

        world.Step(3);

        // Both behaviours call the same update, so n grows by 2 in a step and by 6 in three.
        Assert.Equal(before + 6, LuaBehaviourHttp.scenvs["Ticks"].GetNumber("n"));
    }

    [Fact]
    public void Binding_order_is_script_then_loaded_then_the_hook_and_destruction_is_ondestroy_then_the_hook()
    {
        using var world = new LuaTestWorld();
        var probe = world.Add<HookProbe>("Probe");
        probe.LuaName = "Order";

        // The chunk and loaded leave their order in a global, while ondestroy has to write to the
        // log because it runs only when the object goes.
        probe.BindLua(ScriptText.Downloaded("order = 'chunk'\nfunction loaded() order = order .. ',loaded' end\nfunction ondestroy() CS.Debug.Log('ondestroy') end"));
        // Read after BindLua has returned, so it lands behind "BindFunc" in the list.
        probe.Calls.Add(LuaBehaviourHttp.scenvs["Order"].GetString("order")!);
        probe.GameObject.Destroy();
        world.Step();

        Assert.Equal(["BindFunc", "chunk,loaded", "OffFunc"], probe.Calls);
        Assert.Contains("[Info] ondestroy", world.Log.Lines);
        // The function handle is released with the object, but the environment stays registered
        // for the next panel of that name.
        Assert.Null(probe.luaUpdate);
        Assert.True(LuaBehaviourHttp.scenvs.ContainsKey("Order"));
    }

    [Fact]
    public void A_failing_chunk_or_loaded_goes_to_the_binder_and_leaves_the_name_registered()
    {
        using var world = new LuaTestWorld();
        var broken = world.Add<HookProbe>("Broken");
        broken.LuaName = "Broken";
        var failing = world.Add<HookProbe>("Failing");
        failing.LuaName = "Failing";

        // One text fails to parse and the other parses but raises an error in loaded. Both
        // exceptions leave BindLua, so the caller has to handle them.
        var syntax = Assert.Throws<ScriptException>(() => broken.BindLua(ScriptText.Downloaded("function loaded() end\nlocal = 1")));
        var runtime = Assert.Throws<ScriptException>(() => failing.BindLua(ScriptText.Downloaded("function loaded() error('no panel') end")));

        // The parser's own wording is left open; only the position is checked, and the broken
        // statement is on the second line of the text.
        Assert.StartsWith("[string \"\"]:2:", syntax.Message);
        Assert.Equal("[string \"\"]:1: no panel", runtime.Message);
        // The exception leaves before the BindFunc hook, so a subclass is not told of a binding
        // that failed.
        Assert.Empty(broken.Calls);
        Assert.Empty(failing.Calls);
        Assert.True(LuaBehaviourHttp.scenvs.ContainsKey("Broken") && LuaBehaviourHttp.luascs.ContainsKey("Broken"));
    }

    [Fact]
    public void A_failing_update_is_logged_once_with_repeats_and_dropped_while_others_keep_running()
    {
        using var world = new LuaTestWorld();
        var bad = world.Add<LuaBehaviourHttp>("Bad");
        bad.LuaName = "Bad";
        bad.BindLua(ScriptText.Downloaded("function update() error('broken') end"));
        var good = world.Add<LuaBehaviourHttp>("Good");
        good.LuaName = "Good";
        good.BindLua(ScriptText.Downloaded("n = 0 function update() n = n + 1 end"));

        // Five frames more than the limit show that calls really stop once update has been
        // dropped.
        world.Step(LuaBehaviourHttp.MaxUpdateFailures + 5);

        // Ten failures make two lines: the first in full, and one summary that counts the other 9.
        // Both contain this text, hence 2 here and 1 for the summary.
        Assert.Equal(2, world.Log.Count("failed: ScriptException: [string \"\"]:1: broken"));
        Assert.Equal(1, world.Log.Count("failed: ScriptException: [string \"\"]:1: broken ×9 more"));
        Assert.Equal(1, world.Log.Count("\"update\" failed 10 times in a row; it is no longer called"));
        Assert.Null(bad.luaUpdate);
        // The good script counted all the frames, so the failing one cost its neighbour none.
        Assert.Equal(LuaBehaviourHttp.MaxUpdateFailures + 5, LuaBehaviourHttp.scenvs["Good"].GetNumber("n"));
    }

    [Fact]
    public void An_update_that_fails_now_and_then_is_never_dropped()
    {
        using var world = new LuaTestWorld();
        var flaky = world.Add<LuaBehaviourHttp>("Flaky");
        flaky.LuaName = "Flaky";
        // Every fifth call fails, which gives 12 failures in 60 frames. That is more than the
        // limit in total, but never two in a row, and only failures in a row count.
        flaky.BindLua(ScriptText.Downloaded("n = 0 function update() n = n + 1 if n % 5 == 0 then error('now and then') end end"));

        world.Step(LuaBehaviourHttp.MaxUpdateFailures * 5 + 10);

        Assert.NotNull(flaky.luaUpdate);
        Assert.Equal(LuaBehaviourHttp.MaxUpdateFailures * 5 + 10, LuaBehaviourHttp.scenvs["Flaky"].GetNumber("n"));
        Assert.Equal(0, world.Log.Count("no longer called"));
    }

    [Fact]
    public void An_update_failing_with_a_new_message_each_time_cannot_flood_the_log()
    {
        using var world = new LuaTestWorld();
        var noisy = world.Add<LuaBehaviourHttp>("Noisy");
        noisy.LuaName = "Noisy";
        // Nine calls in ten fail and the tenth succeeds, so the run of failures stops one short of
        // the limit and update is kept. The number in the text makes each message different, so
        // counting repeats cannot shorten the log.
        noisy.BindLua(ScriptText.Downloaded("n = 0 function update() n = n + 1 if n % 10 ~= 0 then error('message ' .. n) end end"));

        world.Step(300);

        Assert.NotNull(noisy.luaUpdate);
        // The 300 frames hold 270 failures. The limit of 5 messages a second leaves only a few of
        // them, and the warning checked below reports the dropped ones.
        Assert.InRange(world.Log.Count("failed: ScriptException: [string \"\"]:1: message"), 5, 30);
        Assert.Contains(
            world.Log.Lines,
            l => l.StartsWith("[Warning] LuaBehaviourHttp on 'Noisy': ", StringComparison.Ordinal) && l.EndsWith(" \"update\" failures dropped (limit 5 in 1 s)", StringComparison.Ordinal));
    }

    [Fact]
    public void Init_without_a_downloaded_text_fails_before_anything_is_stored()
    {
        using var world = new LuaTestWorld();
        world.AddMain(PlatformKind.Oppo);
        var panel = world.Add<LuaBehaviourHttp>("Panel");
        panel.LuaName = "Nowhere";

        // Init looks up the downloaded text by script name, and nothing was downloaded under this
        // one.
        Assert.Throws<KeyNotFoundException>(panel.Init);

        Assert.False(LuaBehaviourHttp.scenvs.ContainsKey("Nowhere"));
        // Binding would have filled in the script name here, so an empty value shows that it was
        // never reached.
        Assert.Equal(string.Empty, panel.EnvName);
    }

    /// <summary>Records its hooks.</summary>
    private sealed class HookProbe : LuaBehaviourHttp
    {
        public List<string> Calls { get; } = [];

        protected override void BindFunc() => Calls.Add("BindFunc");

        protected override void OffFunc() => Calls.Add("OffFunc");
    }
}
