/*
 * Checks the three limits on a script: instructions, time and memory. Each test makes a host with
 * the limit in question tight and the others loose enough not to end the script first. Host.Fails
 * runs the code and gives the error message, or null when it succeeds. After a stop, most tests
 * run a small script on the same host to show that the machine is still usable.
 */
namespace Dogfight.Tests.Scripting;

public sealed class BudgetTests
{
    private const string BudgetMessage = "script exceeded its instruction budget";

    /// <summary>
    /// Besides the plain loop, the cases hide the runaway code behind pcall, error handlers,
    /// coroutines, library callbacks and a metamethod, since each is a different way in which the
    /// stop might be swallowed or missed.
    /// </summary>
    [Theory]
    [InlineData("while true do end")]
    [InlineData("local function f() while true do pcall(f) end end f()")]
    [InlineData("while true do pcall(error, 'x') end")]
    [InlineData("xpcall(function() while true do end end, function(m) while true do end end)")]
    [InlineData("xpcall(function() error('e') end, function(m) while true do end end)")]
    [InlineData("local co = coroutine.wrap(function() while true do end end) co()")]
    [InlineData("while true do coroutine.resume(coroutine.create(function() for i = 1, 900 do end end)) end")]
    [InlineData("table.sort({3, 2, 1, 5, 4}, function(a, b) while true do end end)")]
    [InlineData("string.gsub('aaaa', 'a', function() while true do end end)")]
    [InlineData("local t = setmetatable({}, { __index = function() while true do end end }) for _, v in ipairs(t) do end")]
    public void Runaway_scripts_stop_with_the_budget_error_and_the_next_call_runs(string code)
    {
        using var host = new ScriptTestHost(instructionBudget: 1_000_000);

        Assert.Equal(BudgetMessage, host.Fails(code));
        Assert.Null(host.Fails("local n = 0 for i = 1, 1000 do n = n + i end self.Count = n"));
        // The sum of 1 to 1000 is 1000 * 1001 / 2 = 500500, so the loop ran to its end.
        Assert.Equal(500500, host.Self.Count);
    }

    [Fact]
    public void The_budget_applies_to_each_call_from_the_host_including_its_callbacks()
    {
        using var host = new ScriptTestHost(instructionBudget: 1_000_000);
        host.Vm.Run("function update() for i = 1, 200000 do end end self:Store(function() while true do end end)", "t", host.Environment);
        using var update = host.Environment.GetFunction("update")!;

        // Twenty calls make 4,000,000 loop steps, four times the budget, so they pass only if each
        // call starts with a fresh one.
        for (int frame = 0; frame < 20; frame++)
        {
            update.Call();
        }

        // The script handed this function over through Store; calling it straight from the host
        // must be limited just like a named function.
        var ex = Assert.Throws<Dogfight.Scripting.ScriptException>(() => host.Self.Stored!());
        Assert.Equal(BudgetMessage, ex.Message);
    }

    [Theory]
    [InlineData("local s = string.rep('x', 1000000) while true do local t = s:upper() end")]
    [InlineData("local t = {} for i = 1, 100000 do t[i] = i end while true do local s = table.concat(t, ',') end")]
    public void Library_work_that_few_instructions_start_stops_at_the_time_budget(string code)
    {
        // The instruction budget alone would let these run for hours: each instruction starts a long native call.
        using var host = new ScriptTestHost(instructionBudget: long.MaxValue, memoryLimit: 64L * 1024 * 1024, timeLimit: TimeSpan.FromMilliseconds(200));

        Assert.Equal("script exceeded its time budget", host.Fails(code));
        Assert.Null(host.Fails("self.Count = 7"));
        Assert.Equal(7, host.Self.Count);
    }

    /// <summary>
    /// Covers many kept strings, one huge request, and doubling, which reaches 4 MiB after 22
    /// rounds. The instruction budget is large so that memory runs out first.
    /// </summary>
    [Theory]
    [InlineData("local t = {} while true do t[#t + 1] = string.rep('x', 100000) .. #t end")]
    [InlineData("local s = string.rep('x', 1e9)")]
    [InlineData("local s = 'x' while true do s = s .. s end")]
    public void Memory_bombs_stop_at_the_cap_and_the_machine_recovers(string code)
    {
        using var host = new ScriptTestHost(instructionBudget: 100_000_000, memoryLimit: 4L * 1024 * 1024);

        string? message = host.Fails(code);

        Assert.Contains("not enough memory", message);
        // Allows 1 MiB above the cap of 4.
        Assert.True(host.Vm.MemoryUsed < 5L * 1024 * 1024);
        Assert.Null(host.Fails("local t = {} for i = 1, 1000 do t[i] = i end self.Count = #t"));
        Assert.Equal(1000, host.Self.Count);
    }
}
