/*
 * Runs the same scripts over each host-call route and compares results, error texts and budget
 * behaviour. A script stores what it observed in the global "seen", and the test reads it back
 * from the host's environment. The last test covers how a route is chosen: native when its library
 * loads, managed otherwise.
 */
using Dogfight.Scripting;

namespace Dogfight.Tests.Scripting;

/// <summary>Both host-call routes behave alike: the same results, the same errors, caught the same way.</summary>
public sealed class HostCallRouteTests
{
    /// <summary>
    /// Each script leaves what it saw in <c>seen</c>. (One difference is left: a host call in tail position,
    /// <c>return self:Fail()</c>, has no "chunk:line:" on the managed route, where Lua drops the caller's frame.)
    /// </summary>
    [Theory]
    [InlineData("seen = self:Add(1, 2) .. ' ' .. tostring(self.Count) .. ' ' .. CS.Probe.Twice(4)", "3.0 0 8.0")]
    [InlineData("self.Count = 7; seen = self.Count", "7")]
    [InlineData("local ok, e = pcall(self.Add, self, 'x', 1); seen = tostring(ok) .. ' ' .. e", "false bad argument #1 to 'Add' (number expected, got string)")]
    [InlineData("local ok, e = pcall(function() local r = self:Fail() end); seen = e", "[string \"test\"]:1: 'Fail' failed: host side broke")]
    [InlineData("local ok, e = pcall(function() return self.Nope end); seen = e", "[string \"test\"]:1: 'Probe' has no member 'Nope'")]
    [InlineData("local ok, e = xpcall(function() self.Count = {} end, function(m) return 'handled: ' .. m end); seen = e", "handled: [string \"test\"]:1: bad argument #1 to 'Count' (number expected, got table)")]
    [InlineData("local co = coroutine.create(function() self:Say(1) end); local ok, e = coroutine.resume(co); seen = e", "[string \"test\"]:1: bad argument #1 to 'Say' (string expected, got number)")]
    [InlineData("self:Store(function() seen = 'called back' end); self:RunStored()", "called back")]
    [InlineData("local ok, e = pcall(self.Add, self, 1); seen = e", "wrong number of arguments to 'Add' (2 expected, got 1)")]
    [InlineData("seen = select('#', self:Say('a'))", "1")]
    public void A_script_sees_the_same_on_every_route(string code, string expected)
    {
        foreach (var route in ScriptTestHost.Routes)
        {
            using var host = new ScriptTestHost(route: route);

            // Fails returns null when the script ends without an error. The message text is built
            // before the assertion runs, so the script is run a second time even on success; new
            // cases must give the same result when repeated on one host.
            Assert.True(host.Fails(code) is null, $"{route}: {host.Fails(code)}");
            // The route is paired with the value so that a failed comparison names the route.
            Assert.Equal((route, expected), (route, host.Environment.GetString("seen")));
        }
    }

    [Fact]
    public void A_runaway_script_calling_the_host_stops_at_its_budget_on_every_route()
    {
        foreach (var route in ScriptTestHost.Routes)
        {
            using var host = new ScriptTestHost(instructionBudget: 200_000, route: route);

            // The script wraps its host call in pcall, so this also shows that the budget error
            // ends the loop instead of being swallowed there.
            Assert.Equal((route, SandboxPrelude.BudgetMessage), (route, host.Fails("while true do pcall(self.Add, self, 1, 2) end")));
            Assert.True(host.Fails("x = self:Add(1, 2)") is null, $"{route}: the next call has a fresh budget");
        }
    }

    [Fact]
    public void The_native_route_is_refused_plainly_where_its_library_is_missing()
    {
        // A null Problem means the native library is usable, and a host made without a route must
        // then pick Native. Otherwise asking for Native throws with the reported problem, while a
        // host made without a route falls back to Managed.
        if (ScriptCallLibrary.Problem is not { } problem)
        {
            Assert.Equal(HostCallRoute.Native, new ScriptTestHost().Vm.HostCalls);
            return;
        }

        var refused = Assert.Throws<InvalidOperationException>(() => new ScriptTestHost(route: HostCallRoute.Native));
        Assert.Equal("Lua: " + problem, refused.Message);
        using var fallback = new ScriptTestHost();
        Assert.Equal(HostCallRoute.Managed, fallback.Vm.HostCalls);
    }
}
