using System.Text.RegularExpressions;
using KeraLua;

namespace Dogfight.Publish;

/// <summary>Compiles a script with Lua's own loader, in text mode, without running it.</summary>
public static partial class LuaSyntax
{
    private const string ChunkName = "script";

    /// <summary>Null when the chunk compiles, otherwise the line (when Lua names one) and Lua's message.</summary>
    public static (int? Line, string Message)? Check(byte[] source)
    {
        using var lua = new Lua(openLibs: false) { Encoding = System.Text.Encoding.UTF8 };
        var status = lua.LoadBuffer(source, "=" + ChunkName, "t");
        if (status == LuaStatus.OK)
        {
            return null;
        }

        var message = lua.ToString(-1) ?? status.ToString();
        var located = Located().Match(message);
        return located.Success ? (int.Parse(located.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), located.Groups[2].Value) : (null, message);
    }

    [GeneratedRegex(@"\Ascript:(\d+): (.*)\z", RegexOptions.Singleline)]
    private static partial Regex Located();
}
