using KeraLua;

namespace Dogfight.Publish;

/// <summary>Compiles a script with Lua's own loader, in text mode, without running it.</summary>
public static class LuaSyntax
{
    /// <summary>Null when the chunk compiles, otherwise Lua's message (chunk name and line).</summary>
    public static string? Check(byte[] source, string chunkName)
    {
        using var lua = new Lua(openLibs: false) { Encoding = System.Text.Encoding.UTF8 };
        var status = lua.LoadBuffer(source, "=" + chunkName, "t");
        return status == LuaStatus.OK ? null : lua.ToString(-1) ?? status.ToString();
    }
}
