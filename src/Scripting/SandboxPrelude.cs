/*
 * Holds the limits and the Lua chunk that turn a machine's stock globals into a sandbox. The chunk
 * takes host functions and limits as arguments, keeps the stock functions in locals and puts
 * wrappers in their place. A wrapper around a native loop refuses costly input or charges the
 * budget before the loop starts, and one that catches runtime errors asks spent() before it hands
 * anything back. Only then do the libraries go behind read-only views and the globals get locked,
 * so wrapping has to come first. Scripts run in environments from H.newenv, which read through to
 * those shared globals but keep their own writes.
 */
namespace Dogfight.Scripting;

/// <summary>
/// Lua run once per machine, before any script: trims the opened libraries, wraps the functions that
/// could reach past the sandbox or past the budget, and returns the helpers the bridge builds host types with.
/// </summary>
internal static class SandboxPrelude
{
    /// <summary>
    /// Longest subject, in bytes, that find, match, gmatch and gsub take; 65536 passes and 65537
    /// raises an error. The check comes before the one for a plain find, so it holds there too. For
    /// patterns MatchSteps is usually the tighter limit: a call is refused when (length + 1) ^
    /// (quantifiers + 1) exceeds 33554432. With no quantifier a subject at this cap passes, as
    /// 65537 is far below that. With one quantifier the longest subject is 5791 bytes (5792 squared
    /// is 33547264), and with two it is 321 (322 cubed is 33386248).
    /// </summary>
    public const int SubjectCap = 65536;
    /// <summary>
    /// Longest pattern in bytes, for plain finds as well. It also bounds the quantifiers scan, a
    /// Lua loop over the pattern's bytes that runs before each match that is not plain. That scan
    /// steps over an escaped character and over a whole set, then counts *, +, -, ?, %b and %1 to
    /// %9. So "[+*]-" counts one, since the signs inside the set are literal, and "(%a+)=%1" counts
    /// two, which limits its subject to 321 bytes. The length test must stay ahead of the scan, or
    /// a huge pattern would be walked byte by byte first.
    /// </summary>
    public const int PatternCap = 512;

    /// <summary>Bound on the matcher's work for one call: about a fifth of a second at worst.</summary>
    public const long MatchSteps = 1L << 25;
    /// <summary>
    /// The Lua source knows its budget error only as the BUDGET parameter and raises it with level
    /// 0, so Lua puts no chunk name or line in front and the value arrives unchanged. It is raised
    /// after pcall, xpcall, budgetpcall, coroutine.resume, coroutine.close and a wrapped coroutine
    /// return, whenever spent() is true, even if the inner call succeeded. Without that test a
    /// script could loop over pcall and outlive its budget. In xpcall the message handler asks
    /// spent() as well, before the script's own handler, which would otherwise run once more on a
    /// spent budget.
    /// </summary>
    public const string BudgetMessage = "script exceeded its instruction budget";
    /// <summary>
    /// The Lua source has no parameter named for this text: its catch points ask only spent() and
    /// raise BUDGET, so nothing inside the chunk tells a time stop from an instruction stop.
    /// </summary>
    public const string TimeMessage = "script exceeded its time budget";

    /// <summary>Longest chunk a script may compile with <c>load</c>.</summary>
    public const int LoadCap = 1 << 20;

    /// <summary>
    /// Arguments are read by position, so the caller must pass all eleven in the order of the first
    /// line. Wrappers are written into the stock string table itself, which string values index, so
    /// s:rep(n) is charged just like string.rep(s, n). Charges come before the work:
    /// ("ab"):rep(1000, ",") costs (2 + 1) * 1000 // 64 = 46, and inserting at position 1 of a
    /// ten-element table costs 10. New globals such as budgetpcall and CS must be set before G gets
    /// its metatable, whose __newindex refuses absent keys. In the returned H, objects has weak
    /// values and functions weak keys, so neither entry keeps that side alive.
    /// </summary>
    public const string Source = """
        local callhost, spent, charge, write, budgeted, BUDGET, SUBJECT_CAP, PATTERN_CAP, MATCH_STEPS, INTERVAL, LOAD_CAP = ...
        local G = _G
        local error, type, select, pairs, ipairs, tostring, tonumber, next = error, type, select, pairs, ipairs, tostring, tonumber, next
        local rawget, rawset, setmetatable, getmetatable = rawget, rawset, setmetatable, getmetatable
        local concat, mathtype, tointeger = table.concat, math.type, math.tointeger

        G.dofile, G.loadfile, G.require, G.warn = nil, nil, nil, nil
        local os = G.os
        G.os = { clock = os.clock, time = os.time, date = os.date, difftime = os.difftime }
        string.dump = nil
        getmetatable("").__metatable = false

        local function keyname(k)
          if type(k) == "string" then return k end
          return "<" .. type(k) .. ">"
        end

        -- Tables no script may change, whatever it tries: the shared globals, the libraries, CS and its type tables.
        local protected = setmetatable({}, { __mode = "k" })
        G.rawset = function(t, k, v)
          if protected[t] then error("cannot change a protected table", 2) end
          return rawset(t, k, v)
        end

        -- Once a budget is spent nothing a script catches may go on: every catch point of the sandbox stops here,
        -- and whatever value the budget's error carried is never handed to the script.
        local function stopped(...)
          if spent() then error(BUDGET, 0) end
          return ...
        end

        local load = G.load
        local function sload(chunk, name, env)
          if type(chunk) == "function" then
            local parts, size = {}, 0
            while true do
              local piece = chunk()
              if piece == nil or piece == "" then break end
              if type(piece) ~= "string" then return nil, "reader function must return a string" end
              size = size + #piece
              if size > LOAD_CAP then return nil, "chunk longer than " .. LOAD_CAP .. " bytes" end
              parts[#parts + 1] = piece
            end
            chunk = concat(parts)
          elseif type(chunk) == "string" and #chunk > LOAD_CAP then
            return nil, "chunk longer than " .. LOAD_CAP .. " bytes"
          end
          return load(chunk, name, "t", env)
        end
        G.load = function(chunk, name, mode, ...)
          if select("#", ...) > 0 then return sload(chunk, name, (...)) end
          return sload(chunk, name, G)
        end

        G.setmetatable = function(t, mt)
          if type(t) ~= "table" then
            error("bad argument #1 to 'setmetatable' (table expected, got " .. type(t) .. ")", 2)
          end
          if type(mt) == "table" and rawget(mt, "__gc") ~= nil then
            error("__gc metamethods are not allowed", 2)
          end
          return setmetatable(t, mt)
        end

        local collect = G.collectgarbage
        G.collectgarbage = function(opt)
          if opt == "count" then return collect("count") end
          error("collectgarbage only answers \"count\"", 2)
        end

        G.print = function(...)
          local parts = {}
          for i = 1, select("#", ...) do parts[i] = tostring((select(i, ...))) end
          write(concat(parts, "\t"))
        end

        local pcall, xpcall = G.pcall, G.xpcall
        G.pcall = function(f, ...) return stopped(pcall(f, ...)) end
        -- As pcall, on a share of what is left of the budget: a runaway f fails alone and the caller goes on.
        G.budgetpcall = function(f, ...) return stopped(budgeted(f, ...)) end
        G.xpcall = function(f, handler, ...)
          if type(handler) ~= "function" then return stopped(xpcall(f, handler, ...)) end
          return stopped(xpcall(f, function(m)
            if spent() then return BUDGET end
            return handler(m)
          end, ...))
        end

        -- A new coroutine starts a fresh hook count, so creating one is charged a full interval.
        local co = G.coroutine
        local create, resume, close = co.create, co.resume, co.close
        co.create = function(f) charge(INTERVAL) return create(f) end
        co.resume = function(c, ...) return stopped(resume(c, ...)) end
        co.close = function(c) return stopped(close(c)) end
        local function unwrap(c, ok, ...)
          if spent() then error(BUDGET, 0) end
          if ok then return ... end
          local e = ...
          close(c)
          if type(e) == "string" then error(e, 2) end
          error(e, 0)
        end
        co.wrap = function(f)
          local c = co.create(f)
          return function(...) return unwrap(c, resume(c, ...)) end
        end

        -- Library functions that loop natively never reach the hook: each is bounded by what it is given,
        -- charges its work to the instruction budget first, or runs as Lua when a metatable could lie about a length.
        local function span(i, j)
          i, j = tonumber(i), tonumber(j)
          if i and j and j >= i then return j - i + 1 end
          return 0
        end
        local function textlength(v)
          if type(v) == "string" then return #v end
          if type(v) == "number" then return #tostring(v) end
          return nil
        end
        local function length(t)
          local n = #t
          n = tointeger(n)
          if n == nil then error("object length is not an integer", 3) end
          return n
        end
        local function integer(v, arg, fname)
          local n = tointeger(tonumber(v) or v)
          if n == nil then
            error("bad argument #" .. arg .. " to '" .. fname .. "' (number has no integer representation)", 3)
          end
          return n
        end
        local function lied(t) return type(t) == "table" and getmetatable(t) ~= nil end

        local rep = string.rep
        string.rep = function(s, n, sep)
          local k = tonumber(n)
          local ls, lsep = textlength(s), sep == nil and 0 or textlength(sep)
          if k and k > 0 and ls and lsep then
            -- Nothing to copy would still loop k times.
            if ls + lsep == 0 then return rep(s, 1, sep) end
            charge((ls + lsep) * k // 64)
          end
          return rep(s, n, sep)
        end

        local function charged(f, arg, per)
          return function(...)
            local v = select(arg, ...)
            if type(v) == "string" and #v > 4096 then charge(#v // per) end
            return f(...)
          end
        end
        string.pack = charged(string.pack, 1, 4)
        string.packsize = charged(string.packsize, 1, 4)
        string.unpack = charged(string.unpack, 1, 4)
        utf8.len = charged(utf8.len, 1, 16)
        utf8.offset = charged(utf8.offset, 1, 16)
        G.tonumber = charged(tonumber, 1, 16)

        local tinsert, tremove, tconcat, tunpack, tmove, tsort = table.insert, table.remove, table.concat, table.unpack, table.move, table.sort
        table.insert = function(t, ...)
          local nargs = select("#", ...)
          if not lied(t) then
            if nargs == 2 and type(t) == "table" then charge(span((...), #t)) end
            return tinsert(t, ...)
          end
          local e = length(t) + 1
          if nargs == 1 then t[e] = (...) return end
          if nargs ~= 2 then error("wrong number of arguments to 'insert'", 2) end
          local pos, v = ...
          pos = integer(pos, 2, "insert")
          if pos < 1 or pos > e then error("bad argument #2 to 'insert' (position out of bounds)", 2) end
          for i = e, pos + 1, -1 do t[i] = t[i - 1] end
          t[pos] = v
        end
        table.remove = function(t, pos)
          if not lied(t) then
            if pos ~= nil and type(t) == "table" then charge(span(pos, #t)) end
            return tremove(t, pos)
          end
          local size = length(t)
          if pos == nil then pos = size else pos = integer(pos, 2, "remove") end
          if pos ~= size and (pos < 1 or pos > size + 1) then
            error("bad argument #2 to 'remove' (position out of bounds)", 2)
          end
          local v = t[pos]
          while pos < size do t[pos] = t[pos + 1]; pos = pos + 1 end
          t[pos] = nil
          return v
        end
        table.concat = function(t, sep, i, j)
          if j == nil and type(t) == "table" then j = length(t) end
          charge(span(i or 1, j))
          return tconcat(t, sep, i, j)
        end
        table.unpack = function(t, i, j)
          if j == nil and type(t) == "table" then j = length(t) end
          charge(span(i or 1, j))
          return tunpack(t, i, j)
        end
        table.move = function(a1, f, e, t, a2)
          charge(span(f, e))
          return tmove(a1, f, e, t, a2)
        end

        -- Sorting: every comparison goes through Lua, so the budget counts it however cheap the function given.
        local function less(a, b) return a < b end
        local function siftdown(t, lt, root, stop)
          while true do
            local child = 2 * root
            if child > stop then return end
            if child + 1 <= stop and lt(t[child], t[child + 1]) then child = child + 1 end
            if not lt(t[root], t[child]) then return end
            t[root], t[child] = t[child], t[root]
            root = child
          end
        end
        table.sort = function(t, comp)
          if comp ~= nil and type(comp) ~= "function" then return tsort(t, comp) end
          local lt = less
          if comp ~= nil then lt = function(a, b) return comp(a, b) end end
          if not lied(t) then
            if type(t) == "table" then charge(#t) end
            return tsort(t, lt)
          end
          local n = length(t)
          for root = n // 2, 1, -1 do siftdown(t, lt, root, n) end
          for stop = n, 2, -1 do
            t[1], t[stop] = t[stop], t[1]
            siftdown(t, lt, 1, stop - 1)
          end
        end

        -- The matcher backtracks inside one native call, where the instruction budget cannot reach: each
        -- quantifier, %b or back-reference may multiply its work by the subject's length, so a pattern is
        -- refused when that bound is too high for the subject. Counting errs on the side of refusing.
        local byte = string.byte
        local function quantifiers(p)
          local q, i, n = 0, 1, #p
          while i <= n do
            local c = byte(p, i)
            if c == 37 then
              local d = byte(p, i + 1)
              if d == 98 or (d ~= nil and d >= 49 and d <= 57) then q = q + 1 end
              i = i + 2
            elseif c == 91 then
              i = i + 1
              if byte(p, i) == 94 then i = i + 1 end
              repeat
                if byte(p, i) == 37 then i = i + 1 end
                i = i + 1
              until i > n or byte(p, i) == 93
              i = i + 1
            else
              if c == 42 or c == 43 or c == 45 or c == 63 then q = q + 1 end
              i = i + 1
            end
          end
          return q
        end

        local function capped(name, f, plainAt)
          return function(s, p, ...)
            if type(s) == "string" and #s > SUBJECT_CAP then
              error("bad argument #1 to '" .. name .. "' (string longer than " .. SUBJECT_CAP .. " bytes)", 2)
            end
            if type(p) == "string" then
              if #p > PATTERN_CAP then
                error("bad argument #2 to '" .. name .. "' (pattern longer than " .. PATTERN_CAP .. " bytes)", 2)
              end
              if type(s) == "string" and not (plainAt and select(plainAt, ...))
                  and (#s + 1) ^ (quantifiers(p) + 1) > MATCH_STEPS then
                error("bad argument #2 to '" .. name .. "' (pattern too costly for a string of " .. #s .. " bytes)", 2)
              end
            end
            return f(s, p, ...)
          end
        end
        string.find = capped("find", string.find, 2)
        for _, name in ipairs({ "match", "gmatch", "gsub" }) do
          string[name] = capped(name, string[name])
        end

        local H = {}
        H.objects = setmetatable({}, { __mode = "v" })
        H.functions = setmetatable({}, { __mode = "k" })

        -- index and newindex are the host's: native closures (or, for a type of methods only, its table of methods).
        function H.newtype(typeName, index, newindex)
          return {
            __index = index,
            __newindex = newindex,
            __tostring = function() return typeName end,
            __name = typeName,
            __metatable = false,
          }
        end

        local types = {}
        function H.newstatic(typeName, index, newindex)
          local t = setmetatable({}, {
            __index = index,
            __newindex = newindex,
            __tostring = function() return typeName end,
            __metatable = false,
          })
          protected[t] = true
          types[typeName] = t
        end

        H.callback = {
          __call = callhost,
          __index = function() error("a host callback has no members", 2) end,
          __newindex = function() error("a host callback has no members", 2) end,
          __tostring = function() return "callback" end,
          __name = "callback",
          __metatable = false,
        }

        G.CS = setmetatable({}, {
          __index = function(_, k)
            local t = types[k]
            if t == nil then error("no type '" .. keyname(k) .. "' is open to scripts", 2) end
            return t
          end,
          __newindex = function() error("CS cannot be changed", 2) end,
          __metatable = false,
        })
        protected[G.CS] = true

        -- The libraries become read-only views shared by every script; their functions stay as they are.
        local function readonly(name, lib)
          local view = {}
          setmetatable(view, {
            __index = lib,
            __newindex = function(_, k) error("'" .. name .. "." .. keyname(k) .. "' cannot be changed", 2) end,
            __pairs = function() return function(_, k) return next(lib, k) end, view, nil end,
            __metatable = false,
          })
          protected[view] = true
          return view
        end
        for _, name in ipairs({ "string", "table", "math", "utf8", "coroutine", "os" }) do
          G[name] = readonly(name, G[name])
        end

        -- Each script's globals are its environment; the shared ones underneath cannot be set.
        local shared = { __index = G, __metatable = false }
        function H.newenv()
          local env = setmetatable({}, shared)
          env._G = env
          env.load = function(chunk, name, mode, ...)
            if select("#", ...) > 0 then return sload(chunk, name, (...)) end
            return sload(chunk, name, env)
          end
          return env
        end
        setmetatable(G, {
          __newindex = function(_, k) error("global '" .. keyname(k) .. "' is shared by every script and cannot be set here", 2) end,
          __metatable = false,
        })
        protected[G] = true

        return H
        """;
}
