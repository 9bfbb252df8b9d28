using KeraLua;

namespace Dogfight.Scripting;

/// <summary>
/// Which script called the running host function, read from the Lua stack: where it stands, the chunk it was loaded
/// under, the environment it runs in. The sandbox's own frames (and the managed route's wrappers, which are its) are
/// looked past.
/// </summary>
internal static class ScriptCaller
{
    /// <summary>Where the script that called the running host function stands: "chunk:line", past the sandbox's own frames.</summary>
    public static string Position(Lua lua)
    {
        var info = new LuaDebug();
        for (int level = 1; level < 8 && lua.GetStack(level, ref info) != 0; level++)
        {
            if (lua.GetInfo("Sl", ref info) && info.ShortSource != "sandbox" && info.CurrentLine > 0)
            {
                return $"{info.ShortSource}:{info.CurrentLine}";
            }
        }

        return "a script";
    }

    /// <summary>The chunk name of the nearest script function below the running host function, or null from native code.</summary>
    public static string? Chunk(Lua lua)
    {
        var info = new LuaDebug();
        for (int level = 1; level < 16 && lua.GetStack(level, ref info) != 0; level++)
        {
            if (lua.GetInfo("S", ref info) && info.What != "C" && info.ShortSource != "sandbox")
            {
                return info.Source;
            }
        }

        return null;
    }

    /// <summary>
    /// True when the nearest script function below the running host function (past C functions, the sandbox's own
    /// frames and functions that read no globals) runs in <paramref name="environment"/>: which script asked.
    /// </summary>
    public static bool RunsIn(Lua lua, ScriptTable environment)
    {
        var info = new LuaDebug();
        for (int level = 1; level < 16 && lua.GetStack(level, ref info) != 0; level++)
        {
            if (!lua.GetInfo("Sf", ref info))
            {
                continue;
            }

            // The function is on the stack now; its _ENV, if it has one, is the environment it runs in.
            int function = lua.GetTop();
            bool? found = null;
            if (info.What != "C" && info.ShortSource != "sandbox")
            {
                for (int n = 1; lua.GetUpValue(function, n) is { } name; n++)
                {
                    if (name == "_ENV")
                    {
                        lua.RawGetInteger(LuaRegistry.Index, environment.LiveReference);
                        found = lua.RawEqual(-1, -2);
                        lua.Pop(2);
                        break;
                    }

                    lua.Pop(1);
                }
            }

            lua.SetTop(function - 1);
            if (found is { } same)
            {
                return same;
            }
        }

        return false;
    }
}
