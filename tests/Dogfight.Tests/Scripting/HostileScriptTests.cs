/*
 * Runs abusive Lua scripts against small budgets and checks which limit stops them, what the
 * script can still see, and that the host remains usable. Most tests go through host.Fails, which
 * gives null on success or the error text, and then look at the script's globals, the host object
 * or the VM's counters. Instruction, time and memory limits are set per test so that the limit
 * under test is the one that bites. Tests of shared state add a second environment on the same VM,
 * and those of shared budgets call a stored Lua function repeatedly.
 */
using Dogfight.Scripting;

namespace Dogfight.Tests.Scripting;

/// <summary>Scripts written to break the sandbox: each must end within its budget, reach nothing internal and leave the machine working.</summary>
public sealed class HostileScriptTests
{
    private const string BudgetMessage = "script exceeded its instruction budget";
    private const string TimeMessage = "script exceeded its time budget";
    /// <summary>
    /// Small enough to be spent quickly, yet large enough that the loop counts below are easy
    /// fractions of it: 400,000 steps are about 40%.
    /// </summary>
    private const long Budget = 1_000_000;

    /// <summary>
    /// The cases come in two shapes: a single call asked to loop a huge number of times, and an
    /// endless loop of calls that each do much work natively. A call may finish, be refused for its
    /// arguments or result count, or spend the budget; hanging or failing in another way is not
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("string.rep('', math.maxinteger)")]
    [InlineData("string.rep('', math.maxinteger, '')")]
    [InlineData("string.rep('', '9e18')")]
    [InlineData("table.move({}, 1, math.maxinteger, 2)")]
    [InlineData("table.move({}, '1', '9e18', 2)")]
    [InlineData("local t = setmetatable({}, { __len = function() return math.maxinteger end }) table.insert(t, 1, 0)")]
    [InlineData("local t = setmetatable({}, { __len = function() return math.maxinteger - 1 end }) table.remove(t, 1)")]
    [InlineData("local t = setmetatable({}, { __len = function() return math.maxinteger end, __index = function() return 'x' end }) table.concat(t)")]
    [InlineData("local t = setmetatable({}, { __len = function() return 2^31 - 2 end, __index = function() return 1 end }) table.sort(t, rawequal)")]
    [InlineData("local n = 0 local t = setmetatable({}, { __len = function() n = n + 1 if n > 1 then return math.maxinteger end return 1 end }) table.insert(t, 1, 0)")]
    [InlineData("local t = {} for i = 1, 200000 do t[i] = i end while true do table.sort(t, rawequal) end")]
    [InlineData("local t = {} for i = 1, 100000 do t[i] = 100000 - i end while true do table.sort(t) end")]
    [InlineData("local s = string.rep('x', 4096) while true do utf8.len(s) string.packsize(string.rep('x', 100000)) end")]
    [InlineData("while true do table.unpack({}, 1, 900000) end")]
    public void Library_functions_that_loop_natively_are_bounded_or_charged_to_the_instruction_budget(string code)
    {
        // No time budget to speak of: only the instruction count may end these, so each must be counted.
        using var host = new ScriptTestHost(instructionBudget: Budget, memoryLimit: 32L * 1024 * 1024, timeLimit: TimeSpan.FromMinutes(10));

        string? message = host.Fails(code);

        Assert.True(message is null or BudgetMessage || message.Contains("too many results") || message.Contains("bad argument"), message);
        // A budget error must be backed by the counter, so a stop reported without the
        // instructions having been charged fails here.
        Assert.True(message != BudgetMessage || host.Vm.InstructionsUsed >= Budget);
        StillWorks(host);
    }

    /// <summary>
    /// The reverse of the test above: instructions are unlimited and 150 ms is the limit. Each pass
    /// of these loops runs a handful of instructions but handles a million bytes or more, so
    /// counting instructions alone would not end them. One case does it inside a coroutine.
    /// </summary>
    [Theory]
    [InlineData("local s = string.rep('0', 8000000) .. '1' while true do local x = s + 0 end")]
    [InlineData("local a, b = string.rep('x', 8000000), string.rep('x', 8000000) while true do local x = a == b end")]
    [InlineData("local s = string.rep('x', 1000000) while true do local t = s:upper() end")]
    [InlineData("local c = coroutine.wrap(function() local s = string.rep('x', 1000000) while true do s:reverse() end end) c()")]
    public void The_time_budget_stops_native_work_that_runs_few_instructions(string code)
    {
        using var host = new ScriptTestHost(instructionBudget: long.MaxValue, memoryLimit: 48L * 1024 * 1024, timeLimit: TimeSpan.FromMilliseconds(150));

        Assert.Equal(TimeMessage, host.Fails(code));
        StillWorks(host);
    }

    /// <summary>
    /// Each script spends the budget in a place where Lua would normally hand the error to other
    /// code: pcall, xpcall handlers, coroutines, a load reader, a to-be-closed variable or a gsub
    /// callback. A global "leaked" would prove that the value got through. In the last case error
    /// is called with no value, so "leaked" stays nil unless the budget's own error is caught.
    /// </summary>
    [Theory]
    [InlineData("while true do coroutine.resume(coroutine.create(function() while true do end end)) end")]
    [InlineData("local ok, e = coroutine.resume(coroutine.create(function() while true do end end)) leaked = e while true do end")]
    [InlineData("local ok, e = pcall(function() while true do end end) leaked = e")]
    [InlineData("local ok, e = pcall(coroutine.wrap(function() while true do end end)) leaked = e")]
    [InlineData("local ok, e = coroutine.resume(coroutine.create(function() pcall(function() while true do end end) end)) leaked = e")]
    [InlineData("xpcall(function() while true do end end, function(m) leaked = m return m end)")]
    [InlineData("local ok, e = xpcall(function() while true do end end, function(m) return m end) leaked = e")]
    [InlineData("local c = coroutine.create(function() while true do end end) coroutine.resume(c) leaked = select(2, coroutine.close(c))")]
    [InlineData("local f, e = load(function() while true do end end) leaked = e")]
    [InlineData("do local x <close> = setmetatable({}, { __close = function(_, e) leaked = e end }) while true do end end")]
    [InlineData("local ok, e = pcall(string.gsub, 'aaa', 'a', function() while true do end end) leaked = e")]
    [InlineData("while true do local ok, e = pcall(error) leaked = e end")]
    public void A_spent_budget_ends_the_whole_call_and_its_error_value_never_reaches_the_script(string code)
    {
        using var host = new ScriptTestHost(instructionBudget: Budget);

        Assert.Equal(BudgetMessage, host.Fails(code));
        Assert.False(host.Environment.Has("leaked"), "the script caught the budget's error value");
        StillWorks(host);
    }

    /// <summary>
    /// Resuming a coroutine normally turns its error into a return value, so "survived" would be
    /// set if the budget error were handled that way. Five calls in a row show that one spent
    /// budget neither blocks nor excuses the next call.
    /// </summary>
    [Fact]
    public void A_runaway_update_inside_a_coroutine_fails_the_update_every_time()
    {
        using var host = new ScriptTestHost(instructionBudget: Budget);
        host.Vm.Run("function update() coroutine.resume(coroutine.create(function() while true do end end)) survived = true end", "t", host.Environment);
        using var update = host.Environment.GetFunction("update")!;

        for (int frame = 0; frame < 5; frame++)
        {
            Assert.Equal(BudgetMessage, Assert.Throws<ScriptException>(() => update.Call()).Message);
        }

        Assert.False(host.Environment.Has("survived"));
    }

    [Fact]
    public void Calls_inside_one_shared_budget_scope_draw_on_one_budget()
    {
        using var host = new ScriptTestHost(instructionBudget: Budget);
        host.Vm.Run("calls = 0 function listener() calls = calls + 1 for i = 1, 400000 do end end", "t", host.Environment);
        using var listener = host.Environment.GetFunction("listener")!;

        var failures = 0;
        // While this scope is open, separate calls draw on the same budget instead of each getting
        // its own.
        using (SharedBudget.Begin())
        {
            for (int i = 0; i < 10; i++)
            {
                try
                {
                    listener.Call();
                }
                catch (ScriptException ex) when (ex.Message == BudgetMessage)
                {
                    failures++;
                }
            }
        }

        // 400 000 loop steps cost 40% of the budget: the third call spends it, the rest never run.
        Assert.Equal(3, host.Environment.GetNumber("calls"));
        // Calls three to ten fail, which makes eight. The counter stops at three because the
        // listener raises it before its loop, so the third call is counted although it fails, and
        // the later ones fail before their first line.
        Assert.Equal(8, failures);
        // With the scope closed the listener has a budget of its own again and runs to the end.
        listener.Call();
        Assert.Equal(4, host.Environment.GetNumber("calls"));
    }

    [Fact]
    public void A_scope_on_another_thread_starts_a_fresh_budget_though_its_number_is_the_same()
    {
        // Each thread numbers its scopes from one: the first scope of a second thread must not take the first's budget.
        using var host = new ScriptTestHost(instructionBudget: Budget);
        // Each run takes about 70% of the budget. One fits, but two drawing on the same budget
        // would need 140%, so the second thread would fail if it inherited the first one's use.
        host.Vm.Run("calls = 0 function listener() calls = calls + 1 for i = 1, 700000 do end end", "t", host.Environment);
        using var listener = host.Environment.GetFunction("listener")!;
        var failures = new List<Exception>();
        void OnANewThread()
        {
            // Failures are collected here because an exception leaving a thread's delegate would
            // bring down the process. Join makes the threads run one after the other, so the list
            // and the VM are used by one thread at a time.
            var thread = new Thread(() =>
            {
                try
                {
                    using (SharedBudget.Begin())
                    {
                        listener.Call();
                    }
                }
                catch (ScriptException ex)
                {
                    failures.Add(ex);
                }
            });
            thread.Start();
            thread.Join();
        }

        OnANewThread();
        OnANewThread();

        Assert.Empty(failures);
        Assert.Equal(2, host.Environment.GetNumber("calls"));
    }

    /// <summary>
    /// The stored function never ends, but it is called through the host and may spend only a share
    /// of the caller's budget. The caller's pcall can therefore catch its error, and enough budget
    /// remains for another 100,000 loop steps.
    /// </summary>
    [Fact]
    public void A_host_callback_called_from_a_script_runs_on_a_share_and_fails_alone()
    {
        using var host = new ScriptTestHost(instructionBudget: Budget);

        Assert.Null(host.Fails("""
            self:Store(function() while true do end end)
            local ok, e = pcall(function() self:RunStored() end)
            result = e
            for i = 1, 100000 do end
            done = true
            """));

        Assert.Contains(BudgetMessage, host.Environment.GetString("result"));
        Assert.True(host.Environment.GetBoolean("done"));
        // The lower bound, 250,000, shows that the callback's share is charged to the caller too;
        // the upper bound shows that the whole budget was not exceeded.
        Assert.InRange(host.Vm.InstructionsUsed, Budget / ScriptVmSharePart, Budget);
    }

    /// <summary>
    /// Runs the same body directly and inside a coroutine. The first budgetpcall checks that
    /// arguments and several results pass through: a is the success flag, b is 1 + 2 = 3 and c is
    /// 'two'. The second one runs away and must return false with the budget message instead of
    /// ending the script.
    /// </summary>
    [Theory]
    [InlineData("main")]
    [InlineData("coroutine")]
    public void Budgetpcall_gives_a_runaway_function_a_share_and_the_caller_goes_on(string where)
    {
        using var host = new ScriptTestHost(instructionBudget: Budget);

        Assert.Null(host.Fails($$"""
            local function body()
              local a, b, c = budgetpcall(function(x, y) return x + y, 'two' end, 1, 2)
              sum, second = b, c
              ok, message = budgetpcall(function() while true do end end)
              after = true
            end
            if '{{where}}' == 'coroutine' then assert(coroutine.resume(coroutine.create(body))) else body() end
            """));

        Assert.Equal(3, host.Environment.GetNumber("sum"));
        Assert.Equal("two", host.Environment.GetString("second"));
        Assert.False(host.Environment.GetBoolean("ok"));
        Assert.Equal(BudgetMessage, host.Environment.GetString("message"));
        Assert.True(host.Environment.GetBoolean("after"));
        Assert.InRange(host.Vm.InstructionsUsed, Budget / ScriptVmSharePart, Budget);
    }

    [Fact]
    public void Host_texts_count_against_the_memory_cap()
    {
        using var host = new ScriptTestHost(memoryLimit: 4L * 1024 * 1024);

        // The table keeps each text alive, so about 100 MB would be needed under a cap of 4 MiB,
        // and collecting garbage cannot help.
        string? message = host.Fails("local t = {} for i = 1, 100 do t[i] = self:Big(1000000) end");

        Assert.Contains("would pass the Lua memory cap", message);
        Assert.InRange(host.Vm.MemoryUsed, 0, 5L * 1024 * 1024);
        StillWorks(host);

        // Dropped texts are collected before a new one is refused.
        Assert.Null(host.Fails("for i = 1, 50 do local s = self:Big(1000000) end"));
    }

    [Fact]
    public void Short_texts_handed_to_the_host_are_kept_once_each_and_only_up_to_a_bound()
    {
        // Default limits are enough here, since the test is about which .NET string object the
        // host receives.
        using var host = new ScriptTestHost();

        host.Vm.Run("self:Say('Match')", "a", host.Environment);
        var first = host.Self.LastText;
        host.Vm.Run("self:Say('Ma' .. 'tch')", "b", host.Environment);
        // The second text is joined at run time in another chunk, so getting the same object shows
        // that the lookup goes by content.
        Assert.Same(first, host.Self.LastText);

        // Decoded as any other text: bad bytes become replacement characters, long texts are not kept.
        host.Vm.Run("self:Say('\\xff玩家')", "c", host.Environment);
        Assert.Equal("\uFFFD玩家", host.Self.LastText);
        // Thirty characters of three UTF-8 bytes each, 90 bytes in all, must arrive whole although
        // the text is too long to be kept.
        host.Vm.Run("self:Say(string.rep('长', 30))", "d", host.Environment);
        Assert.Equal(new string('长', 30), host.Self.LastText);

        // A script handing over a new text every time fills the cache to its bound and no further.
        Assert.Null(host.Fails("for i = 1, 3000 do self:Say('t' .. i) end"));
        Assert.Equal("t3000", host.Self.LastText);
        Assert.Equal(ScriptStrings.MaxKept, host.Vm.Strings.Count);
    }

    [Fact]
    public void Host_members_refuse_strings_beyond_their_limit()
    {
        using var host = new ScriptTestHost(memoryLimit: 8L * 1024 * 1024);

        // The script's text fits under the 8 MiB memory cap, so the refusal comes from the host's
        // limit on a single string.
        Assert.Contains($"string of 2000000 bytes is longer than the limit of {ScriptVm.MaxHostString}", host.Fails("self:Say(string.rep('x', 2000000))"));
    }

    /// <summary>
    /// Runs each tampering script in one environment and then checks the shared functions from
    /// another on the same VM. The outcome of the tampering itself is ignored, because only the
    /// effect on others counts.
    /// </summary>
    [Theory]
    [InlineData("rawset(CS, 'Probe', {})")]
    [InlineData("rawset(CS.Probe, 'Twice', function() return 0 end)")]
    [InlineData("CS.Probe.Twice = function() return 0 end")]
    [InlineData("string.upper = function() return 'owned' end")]
    [InlineData("rawset(string, 'upper', function() return 'owned' end)")]
    [InlineData("table.insert(string, 'x')")]
    [InlineData("setmetatable(string, {})")]
    [InlineData("rawset(getmetatable('') or {}, '__index', {}) string.upper = nil")]
    [InlineData("math.floor = nil")]
    [InlineData("load('print = nil', 'x', 't', string)()")]
    [InlineData("local G = load('return _ENV')() rawset(G, 'print', nil) G.pcall = nil")]
    [InlineData("for k in pairs(string) do string[k] = nil end")]
    public void Shared_tables_cannot_be_changed_by_any_script(string code)
    {
        using var host = new ScriptTestHost();
        var other = host.Vm.NewEnvironment();
        // A new environment has no "self" of its own, and the check below needs one to report back
        // through Say.
        other.Set("self", ScriptArg.Host(host.Self));

        // Most of these fail; those that succeed changed only the script's own environment.
        host.Fails(code);

        host.Vm.Run("assert(string.upper('a') == 'A' and CS.Probe.Twice(2) == 4 and math.floor(1.5) == 1) assert(type(print) == 'function' and type(pcall) == 'function') self:Say('fine')", "other", other);
        Assert.Equal("fine", host.Self.LastText);
    }

    [Fact]
    public void A_script_keeps_its_own_globals_and_its_loaded_chunks_share_them()
    {
        using var host = new ScriptTestHost();
        var other = host.Vm.NewEnvironment();

        // A chunk made by load must run in the caller's environment: it reads mine = 1, sets
        // shared to 2 and returns the same _ENV table.
        Assert.Null(host.Fails("""
            _G.mine = 1
            print = function() end
            assert(load('shared = mine + 1 return _ENV')() == _ENV and shared == 2)
            assert(_G == _ENV)
            """));
        host.Vm.Run("seen = tostring(mine) .. tostring(shared) assert(print ~= nil)", "other", other);

        // Both globals are nil in the other environment, and tostring joins them as "nilnil".
        Assert.Equal("nilnil", other.GetString("seen"));
    }

    [Fact]
    public void Nothing_internal_is_reachable_from_a_script()
    {
        using var host = new ScriptTestHost();

        // Looks for ways from the script's values into the machinery behind them: metatables,
        // tables or userdata inside the libraries, and entries of CS. CS.Probe works when indexed,
        // yet next and rawget must find nothing, so the real table stays out of reach. ipairs
        // stops at the first nil, so an entry that does not exist would end the first check early.
        Assert.Null(host.Fails("""
            for _, v in ipairs({ self, CS, CS.Probe, string, table, _G, print, pcall, load, self.Say, '' }) do
              assert(getmetatable(v) == nil or getmetatable(v) == false, 'a metatable was handed out')
            end
            local seen = {}
            for _, lib in ipairs({ string, table, math, coroutine, utf8, os }) do
              for k, v in pairs(lib) do assert(type(v) ~= 'table' and type(v) ~= 'userdata', 'library field ' .. k) end
            end
            assert(next(CS) == nil and next(CS.Probe) == nil and rawget(CS, 'Probe') == nil)
            """));
    }

    [Fact]
    public void Script_log_lines_are_capped_in_length_and_rate_with_one_line_naming_the_script()
    {
        using var host = new ScriptTestHost();

        // One oversized line and then two lines in each of 500 passes make 1,001 attempts, through
        // both print and CS.Debug.Log.
        Assert.Null(host.Fails("print(string.rep('y', 100000)) for i = 1, 500 do print(i) CS.Debug.Log(i) end"));

        Assert.InRange(host.Log.Lines.Count, 50, 52);
        Assert.Contains(host.Log.Lines, l => l.Contains("line of 100000 cut at 1024"));
        // Leaves room beyond the 1,024 kept characters for the note about the cut and any prefix.
        Assert.True(host.Log.Lines.Max(l => l.Length) < 1200);
        var notice = Assert.Single(host.Log.Lines, l => l.Contains("writes more than 50 lines a second"));
        Assert.Contains("test", notice);
    }

    /// <summary>
    /// Divisor for the smallest use expected after a runaway share: 1,000,000 / 4 = 250,000
    /// instructions.
    /// </summary>
    private const long ScriptVmSharePart = 4;

    /// <summary>
    /// Call this on the same host after a failure. It runs a plain loop and writes the sum through
    /// the host object, so both script execution and host access must have survived; 1 to 1,000
    /// adds up to 1000 * 1001 / 2 = 500,500.
    /// </summary>
    private static void StillWorks(ScriptTestHost host)
    {
        Assert.Null(host.Fails("local n = 0 for i = 1, 1000 do n = n + i end self.Count = n"));
        Assert.Equal(500500, host.Self.Count);
    }
}
