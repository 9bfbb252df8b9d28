/*
 * Checks the bridge between C# and Lua by running small chunks in a ScriptVm and then looking at
 * what they left behind. A test builds a ScriptTestHost, whose environment already holds a Probe
 * as self, runs code in that environment, and reads results back from the environment's globals,
 * the Probe or the recorded log. Results must therefore be assigned to globals, since a chunk's
 * locals are gone when it ends. The later tests count host handles and callbacks to show when the
 * bridge lets go of objects, which depends on both the .NET and the Lua collector.
 */
using Dogfight.Scripting;

namespace Dogfight.Tests.Scripting;

public sealed class ScriptVmTests
{
    [Fact]
    public void Environment_reads_globals_through_and_keeps_its_own_assignments()
    {
        using var host = new ScriptTestHost();
        host.Vm.Globals.Set("shared", 5);
        var other = host.Vm.NewEnvironment();

        // The read of shared falls through to the machine's globals, so x is 5 + 1 = 6. The
        // assignment lands in this environment alone, which is why the second environment and the
        // globals still give 5 afterwards.
        host.Vm.Run("x = shared + 1; shared = 100", "a", host.Environment);
        host.Vm.Run("y = shared", "b", other);

        Assert.Equal(6, host.Environment.GetNumber("x"));
        Assert.Equal(100, host.Environment.GetNumber("shared"));
        Assert.Equal(5, other.GetNumber("y"));
        Assert.Equal(5, host.Vm.Globals.GetNumber("shared"));
    }

    [Fact]
    public void Errors_carry_chunk_name_and_line_and_are_read_without_tostring()
    {
        using var host = new ScriptTestHost();

        Assert.Equal("[string \"Panel\"]:2: boom", Run(host, "local a = 1\nerror('boom')", "Panel"));
        Assert.StartsWith("[string \"Panel\"]:1:", Run(host, "local = 1", "Panel"));
        // The error object is a table whose __tostring would set touched. The fixed message, with
        // touched still false, shows that reading an error runs no script code. Assigning false
        // first makes the later check compare against a real value instead of a missing one.
        Assert.Equal("(error object is a table value)", Run(host, "touched = false; error(setmetatable({}, { __tostring = function() touched = true return 'x' end }))", "P"));
        Assert.True(host.Environment.GetBoolean("touched") == false);
    }

    [Fact]
    public void Function_fields_are_called_with_arguments_and_give_the_first_result_as_boolean()
    {
        using var host = new ScriptTestHost();
        host.Vm.Run("function CanTouch(s) return s == '' end\nfunction Two(a, b) got = tostring(a) .. b end\nfunction Nothing() end", "t", host.Environment);

        using var canTouch = host.Environment.GetFunction("CanTouch")!;
        using var two = host.Environment.GetFunction("Two")!;
        using var nothing = host.Environment.GetFunction("Nothing")!;

        Assert.True(canTouch.Call(string.Empty));
        Assert.False(canTouch.Call("x"));
        // Two returns nothing, and a missing result counts as false. The arguments did arrive: 1.5
        // and "b" are joined into got.
        Assert.False(two.Call(1.5, "b"));
        Assert.Equal("1.5b", host.Environment.GetString("got"));
        Assert.False(nothing.Call());
        Assert.Null(host.Environment.GetFunction("Missing"));
    }

    [Fact]
    public void Strings_cross_as_utf8()
    {
        using var host = new ScriptTestHost();
        host.Environment.Set("given", "击杀 ✈");

        host.Vm.Run("self:Say(given .. '!'); n = utf8.len(given)", "t", host.Environment);

        Assert.Equal("击杀 ✈!", host.Self.LastText);
        // utf8.len counts code points: two Chinese characters, a space and the plane make 4,
        // although they take 3 + 3 + 1 + 3 = 10 bytes. The added exclamation mark is not part of
        // given.
        Assert.Equal(4, host.Environment.GetNumber("n"));
    }

    [Fact]
    public void Host_members_are_reached_through_self_and_statics_through_CS()
    {
        using var host = new ScriptTestHost();
        host.Self.Other = new Probe { Count = 7 };

        // The two reads of self.Other must compare equal in Lua, so one host object may not show
        // up as two different values. The last line expects print to join its arguments with tabs
        // and to log at Info level.
        host.Vm.Run("""
            self.Count = 3
            sum = self:Add(2, 0.5)
            other = self.Other.Count
            same = self.Other == self.Other
            twice = CS.Probe.Twice(21)
            CS.Debug.Log('hello'); CS.Debug.LogWarning('careful'); CS.Debug.LogError(42)
            print('p', 1, nil)
            """, "t", host.Environment);

        Assert.Equal(3, host.Self.Count);
        Assert.Equal(2.5, host.Environment.GetNumber("sum"));
        Assert.Equal(7, host.Environment.GetNumber("other"));
        Assert.True(host.Environment.GetBoolean("same") == true);
        Assert.Equal(42, host.Environment.GetNumber("twice"));
        Assert.Equal(["[Info] hello", "[Warning] careful", "[Error] 42", "[Info] p\t1\tnil"], host.Log.Lines);
    }

    /// <summary>
    /// 9007199254740993 is 2^53 + 1, which a double cannot hold, so a detour through floating point
    /// would change its last digit. Add and Twice give floats even for whole results, hence 3.0 and
    /// 42.0.
    /// </summary>
    [Theory]
    [InlineData("self.Count", "integer", "7")]
    [InlineData("self:Add(2, 0.5)", "float", "2.5")]
    [InlineData("self:Add(2, 1)", "float", "3.0")]
    [InlineData("CS.Probe.Twice(21)", "float", "42.0")]
    [InlineData("given", "integer", "9007199254740993")]
    [InlineData("half", "float", "0.5")]
    public void Integers_from_the_host_stay_integers_and_floats_stay_floats(string expression, string type, string text)
    {
        using var host = new ScriptTestHost();
        host.Self.Count = 7;
        host.Environment.Set("given", 9007199254740993L);
        host.Environment.Set("half", 0.5);

        host.Vm.Run($"local v = {expression}; kind, text = math.type(v), tostring(v)", "t", host.Environment);

        Assert.Equal(type, host.Environment.GetString("kind"));
        Assert.Equal(text, host.Environment.GetString("text"));
    }

    /// <summary>
    /// Several cases sit close together on purpose. 1.5 has no integer form, while 2^40 is a whole
    /// number and fails only on range. A property assignment reports its value as argument #1.
    /// Calling Say with a dot puts 'x' in the place of self, so the complaint is about self and not
    /// about the argument count.
    /// </summary>
    [Theory]
    [InlineData("self:Say(1)", "bad argument #1 to 'Say' (string expected, got number)")]
    [InlineData("self:Say()", "wrong number of arguments to 'Say' (1 expected, got 0)")]
    [InlineData("self:Say('a', 'b')", "wrong number of arguments to 'Say' (1 expected, got 2)")]
    [InlineData("self:Add(1.5, 1)", "bad argument #1 to 'Add' (number has no integer representation)")]
    [InlineData("self:Add(2^40, 1)", "bad argument #1 to 'Add' (value out of range)")]
    [InlineData("self:Add(1, 0/0)", "bad argument #2 to 'Add' (number expected, got nan)")]
    [InlineData("self:Add(1, '2')", "bad argument #2 to 'Add' (number expected, got string)")]
    [InlineData("self.Count = 'x'", "bad argument #1 to 'Count' (number expected, got string)")]
    [InlineData("self.Say('x')", "calling 'Say' on bad self (Probe expected, got string)")]
    [InlineData("self:Store(5)", "bad argument #1 to 'Store' (function expected, got number)")]
    [InlineData("self:Fail()", "'Fail' failed: host side broke")]
    [InlineData("self.Other = self", "member 'Other' of 'Probe' cannot be set")]
    [InlineData("CS.Probe.Twice()", "wrong number of arguments to 'Twice' (1 expected, got 0)")]
    [InlineData("self[1] = 2", "'Probe' has no member '<number>'")]
    [InlineData("CS.Probe.Current = self", "static member 'Current' of 'Probe' cannot be set")]
    [InlineData("CS.Debug.Nope()", "'Debug' has no static member 'Nope'")]
    public void Bad_calls_fail_with_lua_style_messages_at_the_calling_line(string code, string message)
    {
        // The route is fixed when the machine is built, so every route gets its own host, and all
        // must word the error identically.
        foreach (var route in ScriptTestHost.Routes)
        {
            using var host = new ScriptTestHost(route: route);

            Assert.Equal("[string \"test\"]:1: " + message, host.Fails(code));
        }
    }

    [Fact]
    public void A_script_function_becomes_one_delegate_and_comes_back_as_itself()
    {
        using var host = new ScriptTestHost();
        host.Vm.Run("""
            hits = 0
            f = function() hits = hits + 1 end
            self:Store(f)
            self:Store(f)
            self:StoreText(function(s) text = s end)
            back = self:Give() == f
            """, "t", host.Environment);
        var first = host.Self.Stored!;

        // Stores the same f from a separate run. Since first was taken before this, the Same check
        // proves that the delegate is reused across runs, not just within one chunk.
        host.Vm.Run("self:Store(f)", "t", host.Environment);
        host.Self.Stored!();
        host.Self.StoredText!("sent");

        Assert.Same(first, host.Self.Stored);
        Assert.Equal(1, host.Environment.GetNumber("hits"));
        Assert.Equal("sent", host.Environment.GetString("text"));
        Assert.True(host.Environment.GetBoolean("back") == true);
    }

    [Fact]
    public void A_host_action_reaches_scripts_as_a_callable_that_keeps_its_identity()
    {
        using var host = new ScriptTestHost();
        int calls = 0;
        host.Self.Stored = () => calls++;
        // The two Give calls must yield equal values for one Action. pcall keeps the member access
        // error inside the script, so its text can be read from members.
        host.Vm.Run("""
            local a, b = self:Give(), self:Give()
            same = a == b
            a()
            local ok, err = pcall(function() return a.Method end)
            members = err
            """, "t", host.Environment);

        Assert.Equal(1, calls);
        Assert.True(host.Environment.GetBoolean("same") == true);
        Assert.Contains("a host callback has no members", host.Environment.GetString("members"));
    }

    [Fact]
    public void Maintenance_tick_releases_handles_and_functions_nothing_references()
    {
        using var host = new ScriptTestHost();
        host.Self.Other = new Probe();
        // After this run two handles exist, self and the Probe read into o, plus one callback for
        // the stored function.
        host.Vm.Run("local o = self.Other; self:Store(function() end)", "t", host.Environment);
        Assert.Equal(2, host.Vm.HostHandleCount);
        Assert.Equal(1, host.Vm.CallbackCount);

        // The order matters: the host's reference goes first, then the .NET collector can find the
        // delegate unreachable, and only then can ticks bring the counts down. The loop stops
        // early once they drop and gives up after 200 ticks. One handle must remain, because the
        // environment still holds self.
        host.Self.Stored = null;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        for (int i = 0; i < 200 && (host.Vm.HostHandleCount > 1 || host.Vm.CallbackCount > 0); i++)
        {
            host.Vm.Tick();
        }

        Assert.Equal(1, host.Vm.HostHandleCount);
        Assert.Equal(0, host.Vm.CallbackCount);
        host.Vm.Run("self.Count = 9", "t", host.Environment);
        Assert.Equal(9, host.Self.Count);
    }

    [Fact]
    public void A_machine_nobody_ticks_still_releases_the_objects_scripts_dropped()
    {
        using var host = new ScriptTestHost();
        // The 100 junk tables per call give Lua's collector allocation to work through, as this
        // test never calls Tick.
        host.Vm.Run("function touch() local o = self.Other local junk = {} for i = 1, 100 do junk[i] = {} end end", "t", host.Environment);
        using var touch = host.Environment.GetFunction("touch")!;

        for (int i = 0; i < 5000; i++)
        {
            host.Self.Other = new Probe();
            touch.Call();
        }

        // 5000 different Probes passed through the script, so an upper bound of 1000 shows that
        // most handles were released along the way. The lower bound is self.
        Assert.InRange(host.Vm.HostHandleCount, 1, 1000);
        host.Vm.Run("self.Count = self.Other.Count + 3", "t", host.Environment);
        Assert.Equal(3, host.Self.Count);
    }

    [Fact]
    public void Statics_read_current_values()
    {
        using var host = new ScriptTestHost();
        var current = new Probe { Count = 11 };
        Probe.Current = current;
        try
        {
            host.Vm.Run("n = CS.Probe.Current.Count", "t", host.Environment);
        }
        finally
        {
            // Current is static and outlives the host, so it is cleared even when the script
            // fails, or it would leak into other tests.
            Probe.Current = null;
        }

        Assert.Equal(11, host.Environment.GetNumber("n"));
    }

    [Fact]
    public void A_binding_off_the_allowlist_is_refused_and_logged()
    {
        using var host = new ScriptTestHost();
        var binding = HostType.For<List<int>>("Ints").Method("Clear", 0, static (ref HostCall _, List<int> l) => l.Clear()).Build();

        // The host's policy does not list List<int>, so registering reports false and logs a
        // warning instead of throwing. Passing such an object as a value does throw.
        Assert.False(host.Vm.Register(binding));
        Assert.Contains("[Warning] Lua binding Ints is not on the allowlist", host.Log.Lines);
        Assert.Throws<ScriptException>(() => host.Environment.Set("ints", ScriptArg.Host(new List<int>())));
    }

    /// <summary>
    /// Gives the error message, or null on success, like the host's Fails, but lets the caller pick
    /// the chunk name that appears in the message.
    /// </summary>
    private static string? Run(ScriptTestHost host, string code, string chunk)
    {
        try
        {
            host.Vm.Run(code, chunk, host.Environment);
            return null;
        }
        catch (ScriptException ex)
        {
            return ex.Message;
        }
    }

    [Fact]
    public void Machines_dropped_without_dispose_are_closed_safely_by_the_collector()
    {
        for (var round = 0; round < 3; round++)
        {
            // The hosts are made in a method of their own so that no local of the test keeps one
            // reachable when the collector runs. Nothing disposes them, and three rounds leave 120
            // machines to the finalizers.
            MakeAndDrop(40);
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        using var host = new ScriptTestHost();
        // There is no assertion: the test passes if the process survives the finalizers and a new
        // machine still runs a chunk.
        host.Vm.Run("x = 1", "after", host.Environment);

        static void MakeAndDrop(int count)
        {
            for (var i = 0; i < count; i++)
            {
                var host = new ScriptTestHost();
                host.Vm.Run("local t = {} for i = 1, 200 do t[i] = tostring(i) end self:Say(t[200])", "dropped", host.Environment);
            }
        }
    }
}
