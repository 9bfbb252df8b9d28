/*
 * Covers the behaviours that own a Lua machine and a private environment instead of sharing them
 * by name. LuaBehaviourLocal takes its text from a field, while LuaBehaviourAddres and
 * LuaBehaviourAddresInit load theirs by path through the asset system, at creation or when Init is
 * called. Each class keeps its machine and the time of its last collection in static fields, and
 * the environment belongs to the instance until it is destroyed.
 */
using Dogfight.Game;
using Dogfight.Scripting;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Lua;

public sealed class LuaOwnBehaviourTests
{
    [Fact]
    public void Each_class_ticks_its_own_machine_only_after_strictly_more_than_a_second()
    {
        using var world = new LuaTestWorld();
        var local = world.Add<LuaBehaviourLocal>("Local");
        var awake = world.Add<LuaBehaviourHttpAwake>("Awake");

        // Four quarter steps make exactly 1 second, which is not yet more than a second, so
        // neither class has ticked. The fifth step brings the time to 1.25 and both do.
        world.Step(4, 0.25f);
        Assert.Equal(0f, LuaBehaviourLocal.lastGCTime);
        Assert.Equal(0f, LuaBehaviourHttpAwake.lastGCTime);

        world.Step(1, 0.25f);
        Assert.Equal(1.25f, LuaBehaviourLocal.lastGCTime);
        Assert.Equal(1.25f, LuaBehaviourHttpAwake.lastGCTime);
        // No object of this class exists, so nothing advances its clock.
        Assert.Equal(0f, LuaBehaviourAddresInit.lastGCTime);
        Assert.NotSame(LuaBehaviourLocal.luaEnv, LuaBehaviourHttpAwake.luaEnv);
        Assert.Null(local.scriptEnv);
        Assert.Null(awake.scriptEnv);
    }

    [Fact]
    public void A_local_text_binds_on_creation_in_an_environment_of_its_own_released_on_destruction()
    {
        using var world = new LuaTestWorld();
        Dogfight.Engine.GameObject? holder = null;
        LuaBehaviourLocal? first = null;
        // Inside Build the creation call waits until the callback is done, so the text is in place
        // when the behaviour looks for it.
        world.World.Build(() =>
        {
            holder = new Dogfight.Engine.GameObject("Local");
            first = holder.AddComponent<LuaBehaviourLocal>();
            first.localtext = new ScriptText("Lua/Counter.lua.txt", "count = 1\nfunction update() count = count + 1 end\nfunction ondestroy() CS.Debug.Log('bye ' .. count) end");
        });
        world.Step(2);

        // The chunk sets 1 and two steps add 1 each.
        Assert.Equal(3, first!.scriptEnv!.GetNumber("count"));
        holder!.Destroy();
        world.Step();

        // The count is 4 and not 3: update still runs once in the step that carries out the
        // destruction, before ondestroy.
        Assert.Contains("[Info] bye 4", world.Log.Lines);
        Assert.Null(first.scriptEnv);
        Assert.Null(first.luaUpdate);
    }

    [Fact]
    public void Chunk_names_come_from_the_resource_name_without_lua()
    {
        using var world = new LuaTestWorld();
        var awake = world.Add<LuaBehaviourHttpAwake>("Awake");

        var ex = Assert.Throws<ScriptException>(() => awake.BindLua(new ScriptText("Lua/Panel.lua.txt", "\nerror('x')")));

        Assert.Equal("[string \"Lua/Panel.txt\"]:2: x", ex.Message);
    }

    [Fact]
    public void Packaged_texts_load_through_the_asset_system_and_an_early_destruction_does_not_fail()
    {
        using var world = new LuaTestWorld();
        world.WriteResource("Lua/Hello.lua.txt", "function loaded() CS.Debug.Log('hello from ' .. self.GameObject.Name) end");
        var addres = AddAddres(world, "Holder", "Lua/Hello.lua");
        var doomed = AddAddres(world, "Doomed", "Lua/Hello.lua");
        var missing = AddAddres(world, "Missing", "Lua/Nothing");
        // Destroyed before any step, while its text is still being loaded; the late answer must
        // find no one to bind and raise no error.
        world.World.DestroyImmediate(doomed.GameObject);
        var later = world.Add<LuaBehaviourAddresInit>("Later");
        // The path alone starts nothing in this class. Three steps pass without a text, and only
        // Init sets off the load.
        later.luaAddres = "Lua/Hello.lua";

        world.Step(3);
        Assert.Null(later.luaScript);
        later.Init();
        world.Step(2);

        Assert.Equal(1, world.Log.Count("[Info] hello from Holder"));
        Assert.Equal(1, world.Log.Count("[Info] hello from Later"));
        Assert.Equal(0, world.Log.Count("hello from Doomed"));
        Assert.NotNull(addres.scriptEnv);
        // A path without a resource leaves the behaviour unbound, and no error line is logged for
        // it.
        Assert.Null(missing.scriptEnv);
        Assert.DoesNotContain(world.Log.Lines, l => l.StartsWith("[Error]", StringComparison.Ordinal));
    }

    /// <summary>Its path is set before its creation call, as scene data is.</summary>
    private static LuaBehaviourAddres AddAddres(LuaTestWorld world, string name, string path)
    {
        LuaBehaviourAddres? behaviour = null;
        world.World.Build(() =>
        {
            behaviour = new Dogfight.Engine.GameObject(name).AddComponent<LuaBehaviourAddres>();
            behaviour.luaAddres = path;
        });
        return behaviour!;
    }
}
