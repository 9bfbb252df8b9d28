using System.Collections.Immutable;
using System.Globalization;
using System.Runtime.InteropServices;
using KeraLua;

namespace Dogfight.Scripting;

/// <summary>Reading values off a Lua stack the way Lua writes them, without asking Lua (which converts in place and allocates).</summary>
internal static class LuaValues
{
    /// <summary>Longest message a host member hands back to a script, and longest key an error message quotes.</summary>
    public const int MaxErrorLength = 1024;

    private static readonly ImmutableArray<string> TypeNames = ["nil", "boolean", "userdata", "number", "string", "table", "function", "userdata", "thread"];

    /// <summary>Lua's name of a basic type, by its type code.</summary>
    public static string TypeName(int type) => TypeNames[Math.Max(type, 0)];

    /// <summary>Lua's way of writing a number.</summary>
    public static string NumberText(IntPtr state, int index)
    {
        if (NativeLua.lua_isinteger(state, index) != 0)
        {
            return NativeLua.lua_tointegerx(state, index, IntPtr.Zero).ToString(CultureInfo.InvariantCulture);
        }

        double value = NativeLua.lua_tonumberx(state, index, IntPtr.Zero);
        if (double.IsNaN(value))
        {
            return value < 0 || BitConverter.DoubleToInt64Bits(value) < 0 ? "-nan" : "nan";
        }

        if (double.IsInfinity(value))
        {
            return value > 0 ? "inf" : "-inf";
        }

        string text = value.ToString("G14", CultureInfo.InvariantCulture).Replace('E', 'e');
        return text.AsSpan().IndexOfAny('.', 'e') < 0 ? text + ".0" : text;
    }

    /// <summary>
    /// A string at <paramref name="index"/> (known to be one), decoded up to <paramref name="maxBytes"/>; a short one
    /// from <paramref name="strings"/>, when given, so a text passed again makes no garbage.
    /// </summary>
    public static string StringAt(IntPtr state, int index, int maxBytes, out long length, ScriptStrings? strings = null)
    {
        IntPtr bytes = NativeLua.lua_tolstring(state, index, out ulong size);
        length = (long)size;
        if (bytes == IntPtr.Zero)
        {
            return string.Empty;
        }

        var decoded = (int)Math.Min(size, (ulong)maxBytes);
        return strings is null ? Marshal.PtrToStringUTF8(bytes, decoded) : strings.Get(bytes, decoded);
    }

    /// <summary>An error value as its message: never through <c>__tostring</c>, since an error object is the script's and could run code here.</summary>
    public static string ErrorText(Lua lua, int index)
    {
        var type = lua.Type(index);
        return type switch
        {
            LuaType.String => lua.ToString(index, false) ?? string.Empty,
            LuaType.Number => NumberText(lua.Handle, index),
            _ => $"(error object is a {lua.TypeName(type)} value)",
        };
    }

    /// <summary>A table key as error messages name it: a string as it is, anything else by its type.</summary>
    public static string KeyName(IntPtr state, int index)
    {
        int type = NativeLua.lua_type(state, index);
        return type == (int)LuaType.String ? StringAt(state, index, MaxErrorLength, out _) : $"<{TypeName(type)}>";
    }
}
