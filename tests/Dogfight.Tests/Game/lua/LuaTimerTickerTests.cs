/*
 * Tests the timer service, a C# behaviour whose onece, loop and remove hand the work to a Lua
 * script that keeps the timers and fires them from its update. Most tests bind the shipped script
 * through the Bind helper, and one uses a small script that only records its calls. Callbacks come
 * from C# or from other scripts through CS.LuaTimerTicker.Instance. Binding must come before any
 * of these operations.
 */
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Lua;

public sealed class LuaTimerTickerTests
{
    /// <summary>
    /// Read from the repository once for the whole class, so the tests run against the script that
    /// ships.
    /// </summary>
    private static readonly string TimerScript = File.ReadAllText(PublishRepository.Scripts.SourcePath("OV", "LuaTimerTicker"));

    [Fact]
    public void Timers_fire_on_game_time_in_registration_order()
    {
        using var world = new LuaTestWorld();
        var ticker = Bind(world, TimerScript);
        var fired = new List<string>();
        // Kept in a variable because remove finds a timer by its callback, and a second lambda
        // with the same body would not match.
        Action repeating = () => fired.Add("loop");

        ticker.onece(0.5f, () => fired.Add("half"));
        ticker.onece(0f, () => fired.Add("now"));
        ticker.loop(0.25f, repeating);
        world.Step(1, 0.25f);
        world.Step(1, 0.25f);
        ticker.remove(repeating);
        // Removing a callback that was never added does nothing and raises no error.
        ticker.remove(() => fired.Add("never registered"));
        world.Step(4, 0.25f);

        // At 0.25 s "now" and the first "loop" are due. At 0.5 s "half" comes before "loop"
        // because it was registered first. The four steps after the removal add nothing.
        Assert.Equal(["now", "loop", "half", "loop"], fired);
        Assert.Contains("[Info] LuaTimerTicker Inited", world.Log.Lines);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_other_timers_still_fire()
    {
        using var world = new LuaTestWorld();
        var ticker = Bind(world, TimerScript);
        int calls = 0;

        ticker.onece(0f, () => throw new InvalidOperationException("boom"));
        ticker.onece(0f, () => calls++);
        world.Step();

        // The failing timer was registered first, so the second one fires only if the error is
        // caught for each callback on its own.
        Assert.Equal(1, calls);
        Assert.Contains(world.Log.Lines, l => l.StartsWith("[Error] LuaTimerTicker: a timer callback failed and was removed:", StringComparison.Ordinal) && l.Contains("boom", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.PositiveInfinity)]
    public void Negative_and_infinite_delays_are_refused(float delay)
    {
        using var world = new LuaTestWorld();
        var ticker = Bind(world, TimerScript);

        // The script refuses the delay, and its error reaches the C# caller as a ScriptException.
        var ex = Assert.Throws<Dogfight.Scripting.ScriptException>(() => ticker.onece(delay, () => { }));

        Assert.Contains("the delay must be a finite number of seconds, 0 or more", ex.Message);
    }

    [Fact]
    public void A_runaway_timer_is_removed_alone_and_the_ticker_keeps_its_update()
    {
        using var world = new LuaTestWorld();
        var ticker = Bind(world, TimerScript);
        var panel = world.Add<LuaBehaviourHttp>("Panel");
        panel.LuaName = "Panel";
        // An interval of 0 fires once in each frame. The endless loop sits between two counters,
        // so the one behind it shows whether the rest of the frame was lost.
        panel.BindLua(ScriptText.Downloaded("""
            ticks, late = 0, 0
            function loaded()
              local t = CS.LuaTimerTicker.Instance
              t:loop(0, function() ticks = ticks + 1 end)
              t:loop(0, function() while true do end end)
              t:loop(0, function() late = late + 1 end)
            end
            """));

        world.Step(LuaTimerTickerFrames);

        var env = LuaBehaviourHttp.scenvs["Panel"];
        Assert.Equal(LuaTimerTickerFrames, env.GetNumber("ticks"));
        // A count equal to the frames means the third timer fired even in the frame where the
        // second used up its instruction budget.
        Assert.Equal(LuaTimerTickerFrames, env.GetNumber("late"));
        Assert.NotNull(ticker.luaUpdate);
        Assert.Single(world.Log.Lines, l => l.Contains("a timer callback failed and was removed: script exceeded its instruction budget", StringComparison.Ordinal));
    }

    [Fact]
    public void Cancelled_timers_leave_at_once_and_the_count_is_capped()
    {
        using var world = new LuaTestWorld();
        var ticker = Bind(world, TimerScript);
        // Far more timers than the limit of 256 are added and cancelled, each with a delay that
        // never runs out here. If a cancelled timer kept its place until it was due, the limit
        // would be hit long before frame 600.
        for (int frame = 0; frame < 600; frame++)
        {
            Action callback = () => { };
            ticker.onece(100f, callback);
            ticker.remove(callback);
            world.Step();
        }

        using var pending = LuaBehaviourHttp.scenvs["LuaTimerTicker"].GetFunction("Pending")!;
        // The count is not kept up to date by itself; calling Pending stores it in the global read
        // on the next line.
        pending.Call();
        Assert.Equal(0, LuaBehaviourHttp.scenvs["LuaTimerTicker"].GetNumber("pendingCount"));
        for (int i = 0; i < 256; i++)
        {
            ticker.onece(100f, () => { });
        }

        // The 256 timers above were accepted, so this is the first one over the limit.
        var ex = Assert.Throws<Dogfight.Scripting.ScriptException>(() => ticker.onece(100f, () => { }));
        Assert.Contains("too many timers (limit 256)", ex.Message);
    }

    private const int LuaTimerTickerFrames = 20;

    [Fact]
    public void Remove_hands_the_script_the_very_callback_Loop_got_and_a_closed_ticker_leaves_the_script_alone()
    {
        using var world = new LuaTestWorld();
        // Stands in for the shipped script and records what arrives. The comparison in Remove is
        // by identity, so it holds only if one C# delegate reaches Lua as the same function both
        // times.
        var ticker = Bind(world, """
            calls = 0
            function Once(d, cb) calls = calls + 1 end
            function Loop(i, cb) calls = calls + 1; looped = cb; interval = i end
            function Remove(cb) calls = calls + 1; same = cb == looped end
            """);
        Action callback = () => { };

        ticker.loop(1.5f, callback);
        ticker.remove(callback);
        ticker.isOpen = false;
        ticker.onece(1f, callback);
        ticker.loop(1f, callback);
        ticker.remove(callback);

        var env = LuaBehaviourHttp.scenvs["LuaTimerTicker"];
        Assert.True(env.GetBoolean("same") == true);
        Assert.Equal(1.5, env.GetNumber("interval"));
        // Only loop and remove before the close were counted; the three calls after isOpen became
        // false never reached the script.
        Assert.Equal(2, env.GetNumber("calls"));
    }

    [Fact]
    public void Scripts_reach_the_ticker_through_CS_and_remove_their_own_function()
    {
        using var world = new LuaTestWorld();
        Bind(world, TimerScript);
        var panel = world.Add<LuaBehaviourHttp>("Panel");
        panel.LuaName = "Panel";
        // The function is local to the panel's script and crosses into the ticker's environment
        // twice, once for loop and once for remove, and has to be recognised the second time.
        panel.BindLua(ScriptText.Downloaded("""
            ticks = 0
            local function tick() ticks = ticks + 1 end
            function loaded() CS.LuaTimerTicker.Instance:loop(0, tick) end
            function stop() CS.LuaTimerTicker.Instance:remove(tick) end
            """));

        using var stop = LuaBehaviourHttp.scenvs["Panel"].GetFunction("stop")!;
        world.Step(3);
        stop.Call();
        world.Step(3);

        // One tick for each of the three steps before stop, and none for the three after it.
        Assert.Equal(3, LuaBehaviourHttp.scenvs["Panel"].GetNumber("ticks"));
    }

    [Fact]
    public void The_ticker_and_its_timers_survive_a_scene_change()
    {
        using var world = new LuaTestWorld();
        world.World.Scenes.Register("Next", () => new GameObject("Other"));
        var ticker = Bind(world, TimerScript);
        int calls = 0;
        ticker.onece(1f, () => calls++);

        var load = world.World.Scenes.LoadAsync("Next");
        world.StepUntilAnswered(() => load.IsDone);
        // Enough steps to pass the delay of one second after the scene has changed.
        world.Step(70);

        Assert.Same(ticker, LuaTimerTicker.Instance);
        Assert.True(ticker.IsAlive);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Operations_before_binding_fail_with_a_clear_error()
    {
        using var world = new LuaTestWorld();
        var ticker = world.Add<LuaTimerTicker>("LuaTimerTicker");

        var ex = Assert.Throws<InvalidOperationException>(() => ticker.onece(1f, () => { }));

        // The message names the script function that onece needs, which is missing until a text is
        // bound.
        Assert.Contains("\"Once\"", ex.Message);
    }

    /// <summary>
    /// With no environment name set, the script name is used, so tests find the globals under
    /// "LuaTimerTicker". The step at the end gives the ticker one frame before a test adds its
    /// first timer.
    /// </summary>
    private static LuaTimerTicker Bind(LuaTestWorld world, string script)
    {
        var ticker = world.Add<LuaTimerTicker>("LuaTimerTicker");
        ticker.LuaName = "LuaTimerTicker";
        ticker.BindLua(ScriptText.Downloaded(script));
        world.Step();
        return ticker;
    }
}
