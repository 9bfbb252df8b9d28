/*
 * Checks the script sandbox from both sides: snippets that must fail with a given message, and one
 * script of permitted library calls that must succeed. Every case builds its own machine through
 * ScriptTestHost, so no state passes between cases. Fails returns the error text, or null when the
 * code ran to its end.
 */
namespace Dogfight.Tests.Scripting;

public sealed class SandboxTests
{
    /// <summary>
    /// Several rows differ only in which limit stops them. 70000 bytes exceeds the 65536-byte
    /// string limit and 300 copies of 'a?' make 600 bytes, over the 512-byte pattern limit. The
    /// '.-.-b' row is within both sizes, so only the matching cost can refuse it. Hidden is bound
    /// on Probe but denied by policy, and it must give the same message as a name that does not
    /// exist.
    /// </summary>
    [Theory]
    [InlineData("io.open('x')", "attempt to index a nil value (global 'io')")]
    [InlineData("os.execute('ls')", "attempt to call a nil value (field 'execute')")]
    [InlineData("os.getenv('HOME')", "attempt to call a nil value (field 'getenv')")]
    [InlineData("os.exit(1)", "attempt to call a nil value (field 'exit')")]
    [InlineData("os.remove('x')", "attempt to call a nil value (field 'remove')")]
    [InlineData("require('io')", "attempt to call a nil value (global 'require')")]
    [InlineData("package.loaded.io.open('x')", "attempt to index a nil value (global 'package')")]
    [InlineData("debug.getregistry()", "attempt to index a nil value (global 'debug')")]
    [InlineData("dofile('x.lua')", "attempt to call a nil value (global 'dofile')")]
    [InlineData("loadfile('x.lua')", "attempt to call a nil value (global 'loadfile')")]
    [InlineData("string.dump(print)", "attempt to call a nil value (field 'dump')")]
    [InlineData("collectgarbage('collect')", "collectgarbage only answers \"count\"")]
    [InlineData("getmetatable('').__index.dump(print)", "attempt to index a boolean value")]
    [InlineData("getmetatable('').__index = {}", "attempt to index a boolean value")]
    [InlineData("assert(load('\\27Lua\\84\\0'))()", "attempt to load a binary chunk (mode is 't')")]
    [InlineData("assert(load('\\27Lua\\84\\0', 'x', 'b'))()", "attempt to load a binary chunk (mode is 't')")]
    [InlineData("setmetatable({}, { __gc = function() end })", "__gc metamethods are not allowed")]
    [InlineData("self:GetType()", "'Probe' has no member 'GetType'")]
    [InlineData("local t = self.GetType", "'Probe' has no member 'GetType'")]
    [InlineData("self:Hidden()", "'Probe' has no member 'Hidden'")]
    [InlineData("self.Stored = print", "'Probe' has no member 'Stored'")]
    [InlineData("self:Leak()", "type RuntimeType is not open to scripts")]
    [InlineData("getmetatable(self).__index = nil", "attempt to index a boolean value")]
    [InlineData("setmetatable(self, {})", "bad argument #1 to 'setmetatable' (table expected, got userdata)")]
    [InlineData("CS.System.IO.File.ReadAllText('x')", "no type 'System' is open to scripts")]
    [InlineData("CS.Probe.GetType()", "'Probe' has no static member 'GetType'")]
    [InlineData("CS.Probe = {}", "CS cannot be changed")]
    [InlineData("setmetatable(_ENV, {})", "cannot change a protected metatable")]
    [InlineData("string.find(string.rep('a', 70000), 'a')", "(string longer than 65536 bytes)")]
    [InlineData("('a'):match(string.rep('a?', 300))", "(pattern longer than 512 bytes)")]
    [InlineData("string.find(string.rep('a', 3000), '.-.-b')", "bad argument #2 to 'find' (pattern too costly for a string of 3000 bytes)")]
    [InlineData("local s = string.rep('a', 30) s:match(string.rep('a?', 30) .. s)", "bad argument #2 to 'match' (pattern too costly")]
    [InlineData("for w in string.gmatch(string.rep('a', 9000), '%s*x') do end", "bad argument #2 to 'gmatch' (pattern too costly")]
    public void Escapes_fail_with_a_clear_error_and_the_machine_goes_on(string code, string expected)
    {
        using var host = new ScriptTestHost();

        string? message = host.Fails(code);

        // Null here would mean the snippet ran without an error, so the sandbox let it through.
        Assert.NotNull(message);
        // A substring match, because the message starts with the chunk name and line.
        Assert.Contains(expected, message);
        // Uses the same machine and environment again: LastText starts empty, so finding the new
        // text proves that the failure left both the machine and its self object working.
        Assert.Null(host.Fails("self:Say('still here')"));
        Assert.Equal("still here", host.Self.LastText);
    }

    [Fact]
    public void The_allowed_libraries_work()
    {
        using var host = new ScriptTestHost();

        // On failure the assertion shows the Lua message, whose line number tells which assert
        // broke. The last lines guard against limits that are too strict: 2000 pattern
        // replacements over 4000 bytes must pass, and a plain find over 60000 bytes must not be
        // refused for its pattern-like text.
        Assert.Null(host.Fails("""
            assert(math.floor(2.5) == 2 and string.upper('a') == 'A' and table.concat({1, 2}, ',') == '1,2')
            assert(utf8.char(20987) == '击' and type(os.clock()) == 'number' and type(os.time()) == 'number')
            assert(os.difftime(2, 1) == 1 and type(os.date('%Y')) == 'string' and collectgarbage('count') > 0)
            assert(load('return 1 + 1')() == 2 and select('#', pcall(error, 'x')) == 2)
            assert(coroutine.wrap(function() coroutine.yield(3) end)() == 3)
            assert(('abc'):find('b') == 2 and xpcall(error, function(m) return 'handled ' .. m end, 'e') == false)
            assert(('x=12,y=3'):match('x=(%d+),y=(%d+)') == '12' and ('a]b'):find('[]]') == 2 and ('%a-'):find('%a-', 1, true) == 1)
            assert(select(2, string.rep('a ', 2000):gsub('%s+', '')) == 2000 and string.rep('a', 60000):find('.-b', 1, true) == nil)
            """));
    }
}
