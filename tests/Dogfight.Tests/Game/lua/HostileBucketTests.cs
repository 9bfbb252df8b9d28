/*
 * Each test publishes a bucket whose LuaTimerTicker has extra Lua appended, starts a GameRun on it
 * with the budgets from Limits, and waits for a log line before judging. The appended code
 * replaces the script's update function, wraps it or leaves it alone. The first test takes
 * handwritten scripts from Cases and reads the log, the frame counter and memory use. The second
 * runs Lua generated by FuzzScript, which keeps its findings in script globals that the test then
 * reads from the script's environment.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Dogfight.Game;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Lua;

/// <summary>
/// Hostile scripts published in a validly signed bucket and run by the whole game: each case ends in refusals the
/// log names, the game keeps stepping its frames, the Lua heap stays under its cap and nothing internal reaches a script.
/// Frame counts and budget accounting are asserted, never wall-clock times.
/// </summary>
public sealed class HostileBucketTests
{
    /// <summary>
    /// 32 MiB, or 33,554,432 bytes. It is both the configured cap and the base of the heap
    /// assertions, so the two stay in step.
    /// </summary>
    private const long MemoryCap = 32L * 1024 * 1024;
    private const int Frames = 90;

    /// <summary>
    /// Each row holds a name, the appended Lua and log fragments that must all appear. "native
    /// loops" passes huge counts to library functions, so their work must be charged to the budget
    /// as well. "catching the budget" logs SURVIVED if the script outlives its budget error, and
    /// LEAK if it catches an error value that is not a string. "memory bomb" keeps about 8 MB more
    /// per update and so meets the 32 MiB cap by the fifth. "shared tables" expects just the scene
    /// load, since the damage it tries must have no effect.
    /// </summary>
    public static TheoryData<string, string, string[]> Cases => new()
    {
        {
            "native loops",
            "function update() string.rep('', math.maxinteger) table.move({}, 1, math.maxinteger, 2) table.insert(setmetatable({}, { __len = function() return math.maxinteger end }), 1, 0) end",
            ["script exceeded its instruction budget", "\"update\" failed 10 times in a row; it is no longer called"]
        },
        {
            "runaway coroutine",
            "function update() coroutine.resume(coroutine.create(function() while true do end end)) CS.Debug.Log('SURVIVED') end",
            ["script exceeded its instruction budget", "\"update\" failed 10 times in a row"]
        },
        {
            "catching the budget",
            """
            local function leak(v) if v ~= nil and type(v) ~= 'string' then CS.Debug.Log('LEAK ' .. type(v)) end end
            function update()
              leak(select(2, pcall(function() while true do end end)))
              leak(select(2, coroutine.resume(coroutine.create(function() while true do end end))))
              xpcall(function() while true do end end, function(m) leak(m) return m end)
              leak(select(2, load(function() while true do end end)))
              CS.Debug.Log('SURVIVED')
            end
            """,
            ["script exceeded its instruction budget"]
        },
        {
            "memory bomb",
            "local t = {} function update() for i = 1, 8 do t[#t + 1] = string.rep('x', 1000000) .. #t end end",
            ["not enough memory"]
        },
        {
            "quotas",
            """
            local original, done = update, false
            function update()
              original()
              if done then return end
              done = true
              local scenes = CS.GameSceneManager.Instance
              pcall(scenes.LoadScene, scenes, 'Start')
              local ok, e = pcall(scenes.LoadScene, scenes, 'Start')
              CS.Debug.Log('LOAD ' .. tostring(e))
              for i = 1, 20 do
                local ok2, e2 = pcall(function() CS.PlayerPrefsManager.Instance:SetData('hostile' .. i, i) end)
                if not ok2 then CS.Debug.Log('KEY ' .. e2) break end
              end
              local big = string.rep('z', 100000)
              CS.Debug.Log(big)
              print(big, big)
              for i = 1, 1000 do print('flood ' .. i) end
            end
            """,
            ["already pending (limit 1)", "scripts may store at most 8 keys of their own", "writes more than 50 lines a second", "cut at 1024"]
        },
        {
            "shared tables",
            """
            pcall(rawset, CS, 'GameSceneManager', nil)
            pcall(function() CS.GameSceneManager = nil end)
            pcall(rawset, string, 'format', nil)
            pcall(function() string.format = nil table.concat = nil end)
            pcall(function() local G = getmetatable(_ENV) G.__index.print = nil end)
            pcall(function() load('pcall = nil')() end)
            """,
            ["Scene loaded: FrameStart"]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_hostile_timer_script_is_refused_and_the_game_goes_on(string name, string code, string[] expected)
    {
        using var bucket = new HostileBucket("LuaTimerTicker", code);
        using var run = new GameRun(PlatformKind.Wechat, Limits, bucket.Bucket);

        run.StepUntilLogged("Scene loaded: FrameStart");
        // Counting starts after the scene has loaded, so the frame counter must end exactly 90
        // higher: a stalled or lost frame shows up as a difference.
        long start = run.World.Time.FrameCount;
        run.Step(Frames);

        var lines = run.Log.Lines;
        Assert.Equal(start + Frames, run.World.Time.FrameCount);
        foreach (var fragment in expected)
        {
            Assert.True(run.Log.Contains(fragment), $"{name}: no \"{fragment}\" in:\n{string.Join('\n', lines.Take(200))}");
        }

        // These words are logged by the scripts themselves, when an error value is not a string or
        // when code after a runaway loop is reached.
        Assert.False(run.Log.Contains("LEAK"), name);
        Assert.False(run.Log.Contains("SURVIVED"), name);
        // The "quotas" script prints its 1,000 flood lines in a single update, so a limit of 50
        // lines a second keeps out nearly all of them. 60 leaves some slack, and 0 is allowed
        // because the other cases print none.
        Assert.InRange(run.Log.Count("flood "), 0, 60);
        // 1 << 20 adds 1 MiB of tolerance above the cap.
        Assert.InRange(LuaBehaviourHttp.luaEnv.MemoryUsed, 0, MemoryCap + (1 << 20));
        // This covers the whole test process, so the bound is coarse; it would catch growth
        // outside the Lua heap.
        Assert.InRange(Process.GetCurrentProcess().WorkingSet64, 0, 4L * 1024 * 1024 * 1024);
    }

    [Fact]
    public void Every_bound_member_answers_wrong_types_nan_and_infinities_with_a_plain_error()
    {
        using var bucket = new HostileBucket("LuaTimerTicker", FuzzScript());
        using var run = new GameRun(PlatformKind.Wechat, Limits, bucket.Bucket);

        // The script works through one type per frame after a lead-in, so the run needs many
        // frames before this line is logged.
        run.StepUntilLogged("FUZZ DONE", seconds: 120);
        run.Step(30);

        var env = LuaBehaviourHttp.scenvs["LuaTimerTicker"];
        // The script stores the first broken rule as text in this global, so null means that none
        // was found.
        Assert.Null(env.GetString("fuzzViolation"));
        // Guards against a fuzz run that passes by doing nothing: members that can't be reached
        // are skipped without an error, so at least ten checks per declared member are required. A
        // missing counter reads as 0 and fails.
        Assert.InRange(env.GetNumber("fuzzCalls") ?? 0, LuaBindings.All.Sum(t => t.DeclaredMembers.Count) * 10, double.MaxValue);
        Assert.InRange(LuaBehaviourHttp.luaEnv.MemoryUsed, 0, MemoryCap + (1 << 20));
        // The update function must still be attached, so the fuzzing has not cost the script its
        // frame calls.
        Assert.NotNull(LuaTimerTicker.Instance.luaUpdate);
    }

    /// <summary>
    /// The time budget is wide, so the instruction count, which does not depend on machine speed,
    /// is what should stop a runaway script.
    /// </summary>
    private static void Limits(GameSettings settings)
    {
        settings.LuaInstructionBudget = 1_000_000;
        settings.LuaTimeBudgetSeconds = 10;
        settings.LuaMemoryCapBytes = MemoryCap;
    }

    /// <summary>
    /// Lua that calls every member of every binding, generated from the bindings themselves: each argument position
    /// in turn gets each hostile value, receivers are every object the script can reach, and bad receivers too.
    /// One type per frame, so each frame stays inside its budget.
    /// </summary>
    private static string FuzzScript()
    {
        // N is written out because values starts with nil, and Lua's length operator is not
        // dependable on a list with holes; adding a value means raising N too. check accepts plain
        // types and userdata without a visible metatable, and wants errors to be strings that show
        // no table or function address. For an instance method with two arguments, calls makes 2 ×
        // 18 checks by position, 18 with a bad self and 1 with too many arguments: 55.
        var lua = new StringBuilder("""
            fuzzCalls = 0
            local values = { nil, true, 0, -1, 0/0, math.huge, -math.huge, 1e308, math.maxinteger, math.mininteger, 2^53, '', 'x', string.rep('y', 70000), {}, function() end, coroutine.create(function() end), self }
            local N = 18
            local allowed = { ['nil'] = true, boolean = true, number = true, string = true, userdata = true }
            local function check(where, ok, r)
              fuzzCalls = fuzzCalls + 1
              if fuzzViolation ~= nil then return end
              if ok then
                if not allowed[type(r)] then fuzzViolation = where .. ' returned a ' .. type(r) end
                if type(r) == 'userdata' and getmetatable(r) ~= false then fuzzViolation = where .. ' handed out a metatable' end
              elseif type(r) ~= 'string' then
                fuzzViolation = where .. ' raised a ' .. type(r)
              elseif r:find('table: 0x', 1, true) or r:find('function: 0x', 1, true) then
                fuzzViolation = where .. ' raised ' .. r
              end
            end
            local function get(f) local ok, r = pcall(f) if ok then return r end end
            local function calls(where, f, max, self)
              for p = 1, math.max(max, 1) do
                for i = 1, N do
                  local args = {}
                  args[p] = values[i]
                  if self ~= nil then check(where, pcall(f, self, table.unpack(args, 1, max)))
                  else check(where, pcall(f, table.unpack(args, 1, max))) end
                end
              end
              if self ~= nil then
                for i = 1, N do check(where .. ' on a bad self', pcall(f, values[i])) end
              end
              local extra = {}
              extra[max + 1] = 1
              check(where .. ' with too many', pcall(f, self, table.unpack(extra, 1, max + 1)))
            end
            local receivers = { self }
            local function receiver(r) if type(r) == 'userdata' then receivers[#receivers + 1] = r end end
            local types = {}

            """);
        // The static pass has to run first, because it gathers the receivers that the instance
        // pass works on.
        foreach (var type in LuaBindings.All)
        {
            var members = type.DeclaredMembers;
            lua.Append(CultureInfo.InvariantCulture, $"types[#types + 1] = function()\n  local T = get(function() return CS['{type.Name}'] end)\n  if T == nil then return end\n");
            foreach (var m in members.Where(m => m.IsStatic))
            {
                if (!m.IsMethod)
                {
                    lua.Append(CultureInfo.InvariantCulture, $"  check('{type.Name}.{m.Name}', pcall(function() return T.{m.Name} end))\n");
                    // A static value that turns out to be userdata joins the receivers, which is
                    // how objects beyond self are reached.
                    lua.Append(CultureInfo.InvariantCulture, $"  receiver(get(function() return T.{m.Name} end))\n");
                    if (m.IsWritable)
                    {
                        lua.Append(CultureInfo.InvariantCulture, $"  for i = 1, N do check('{type.Name}.{m.Name}=', pcall(function() T.{m.Name} = values[i] end)) end\n");
                    }
                }
                else
                {
                    // get swallows the error of a failed lookup, so a method that can't be fetched
                    // is skipped and not reported.
                    lua.Append(CultureInfo.InvariantCulture, $"  do local f = get(function() return T.{m.Name} end) if f then calls('{type.Name}.{m.Name}', f, {m.MaxArguments}) end end\n");
                }
            }

            lua.Append("end\n");
        }

        lua.Append("local instanceTypes = {}\n");
        foreach (var type in LuaBindings.All)
        {
            var members = type.DeclaredMembers.Where(m => !m.IsStatic).ToList();
            // Without this a type that has no instance members would use up a frame on an empty
            // function.
            if (members.Count == 0)
            {
                continue;
            }

            // The loop takes all receivers, whatever their type, so members are also tried on
            // objects that do not have them, and that must give a plain error too.
            lua.Append("instanceTypes[#instanceTypes + 1] = function()\n  for _, r in ipairs(receivers) do\n");
            foreach (var m in members)
            {
                if (!m.IsMethod)
                {
                    lua.Append(CultureInfo.InvariantCulture, $"    check('{type.Name}:{m.Name}', pcall(function() return r.{m.Name} end))\n");
                    if (m.IsWritable)
                    {
                        lua.Append(CultureInfo.InvariantCulture, $"    for i = 1, N do check('{type.Name}:{m.Name}=', pcall(function() r.{m.Name} = values[i] end)) end\n");
                    }
                }
                else
                {
                    // r is passed as self, which makes calls also try the 18 values in place of
                    // the receiver.
                    lua.Append(CultureInfo.InvariantCulture, $"    do local f = get(function() return r.{m.Name} end) if f then calls('{type.Name}:{m.Name}', f, {m.MaxArguments}, r) end end\n");
                }
            }

            lua.Append("  end\nend\n");
        }

        // The first 60 updates run just the shipped function, so step 1 falls on frame 61. With 5
        // types and 3 instance types, steps 1 to 5 run the static pass, 6 to 8 the instance pass,
        // and step 9, on frame 69, logs the line the test waits for. Later frames run the shipped
        // update alone.
        lua.Append("""
            local original, frame = update, 0
            function update()
              original()
              frame = frame + 1
              local step = frame - 60
              if step >= 1 and step <= #types then types[step]()
              elseif step > #types and step <= #types + #instanceTypes then instanceTypes[step - #types]()
              elseif step == #types + #instanceTypes + 1 then CS.Debug.Log('FUZZ DONE ' .. fuzzCalls) end
            end
            """);
        return lua.ToString();
    }
}
