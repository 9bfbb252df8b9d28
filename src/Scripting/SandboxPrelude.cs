namespace Dogfight.Scripting;

/// <summary>
/// Lua run once per machine, before any script: trims the opened libraries, wraps the functions that
/// could reach past the sandbox or past the budget, and returns the helpers the bridge builds host types with.
/// Host functions never raise Lua errors themselves; the wrappers here turn their failure marker into error().
/// </summary>
internal static class SandboxPrelude
{
    public const int SubjectCap = 65536;
    public const int PatternCap = 512;

    /// <summary>Bound on the matcher's work for one call: about a fifth of a second at worst.</summary>
    public const long MatchSteps = 1L << 25;
    public const string BudgetMessage = "script exceeded its instruction budget";
    public const string TimeMessage = "script exceeded its time budget";

    public const string Source = """
        local invoke, spent, charge, write, BUDGET, SUBJECT_CAP, PATTERN_CAP, MATCH_STEPS = ...
        local G = _G
        local error, type, select, pairs, ipairs, tostring = error, type, select, pairs, ipairs, tostring
        local rawget, setmetatable = rawget, setmetatable
        local concat = table.concat

        G.dofile, G.loadfile, G.require, G.warn = nil, nil, nil, nil
        local os = G.os
        G.os = { clock = os.clock, time = os.time, date = os.date, difftime = os.difftime }
        string.dump = nil
        getmetatable("").__metatable = false

        local load = G.load
        G.load = function(chunk, name, mode, ...)
          if select("#", ...) > 0 then return load(chunk, name, "t", ...) end
          return load(chunk, name, "t")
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
        local function recheck(ok, ...)
          if not ok and spent() then error(BUDGET, 0) end
          return ok, ...
        end
        G.pcall = function(f, ...) return recheck(pcall(f, ...)) end
        G.xpcall = function(f, handler, ...)
          if type(handler) ~= "function" then return recheck(xpcall(f, handler, ...)) end
          return recheck(xpcall(f, function(m)
            if spent() then return m end
            return handler(m)
          end, ...))
        end

        local co = G.coroutine
        local create, wrap = co.create, co.wrap
        co.create = function(f) charge() return create(f) end
        co.wrap = function(f) charge() return wrap(f) end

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

        local function keyname(k)
          if type(k) == "string" then return k end
          return "<" .. type(k) .. ">"
        end

        local function method(id)
          return function(...)
            local ok, r = invoke(id, ...)
            if not ok then error(r, 2) end
            return r
          end
        end

        local H = {}
        H.objects = setmetatable({}, { __mode = "v" })
        H.functions = setmetatable({}, { __mode = "k" })

        function H.newtype(typeName, methods, getters, setters)
          local m = {}
          for k, id in pairs(methods) do m[k] = method(id) end
          return {
            __index = function(o, k)
              local f = m[k]
              if f ~= nil then return f end
              local id = getters[k]
              if id == nil then error("'" .. typeName .. "' has no member '" .. keyname(k) .. "'", 2) end
              local ok, r = invoke(id, o)
              if not ok then error(r, 2) end
              return r
            end,
            __newindex = function(o, k, v)
              local id = setters[k]
              if id == nil then
                if m[k] ~= nil or getters[k] ~= nil then
                  error("member '" .. k .. "' of '" .. typeName .. "' cannot be set", 2)
                end
                error("'" .. typeName .. "' has no member '" .. keyname(k) .. "'", 2)
              end
              local ok, r = invoke(id, o, v)
              if not ok then error(r, 2) end
            end,
            __tostring = function() return typeName end,
            __name = typeName,
            __metatable = false,
          }
        end

        local types = {}
        function H.newstatic(typeName, methods, getters, setters)
          local m = {}
          for k, id in pairs(methods) do m[k] = method(id) end
          types[typeName] = setmetatable({}, {
            __index = function(_, k)
              local f = m[k]
              if f ~= nil then return f end
              local id = getters[k]
              if id == nil then error("'" .. typeName .. "' has no static member '" .. keyname(k) .. "'", 2) end
              local ok, r = invoke(id)
              if not ok then error(r, 2) end
              return r
            end,
            __newindex = function(_, k, v)
              local id = setters[k]
              if id == nil then error("static member '" .. keyname(k) .. "' of '" .. typeName .. "' cannot be set", 2) end
              local ok, r = invoke(id, v)
              if not ok then error(r, 2) end
            end,
            __tostring = function() return typeName end,
            __metatable = false,
          })
        end

        H.callback = {
          __call = function(f)
            local ok, r = invoke(0, f)
            if not ok then error(r, 2) end
          end,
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

        return H
        """;
}
