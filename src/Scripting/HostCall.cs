using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using KeraLua;

namespace Dogfight.Scripting;

/// <summary>
/// One call from a script into a bound member: checked argument reads (numbered from 1, the receiver
/// not counted) and the result. A bad argument throws; the bridge turns that into the script's error
/// <c>bad argument #1 to 'Name' (string expected, got number)</c>.
/// </summary>
public ref struct HostCall
{
    private readonly IntPtr state;
    private readonly HostMember member;
    private readonly int first;
    private readonly int maxArguments;
    private ScriptArgKind resultKind;
    private double resultNumber;
    private long resultInteger;
    private object? resultValue;

    internal HostCall(ScriptVm vm, IntPtr state, HostMember member, int top)
    {
        Vm = vm;
        this.state = state;
        this.member = member;
        first = member.HasSelf ? 2 : 1;
        maxArguments = member.MaxArguments;
        Count = Math.Max(0, top - first + 1);
    }

    /// <summary>Number of arguments the script passed.</summary>
    public int Count { get; }

    public string Name => member.Name;

    internal ScriptVm Vm { get; }

    /// <summary>The machine the call came from, for what the game keeps per machine (quotas, what its scripts made).</summary>
    public readonly ScriptVm Machine => Vm;

    internal readonly IntPtr State => state;

    /// <summary>A string argument of at most <see cref="ScriptVm.MaxHostString"/> bytes.</summary>
    public string String(int n) => String(n, ScriptVm.MaxHostString);

    /// <summary>A string argument of at most <paramref name="maxBytes"/> bytes; a longer one is the script's error.</summary>
    public string String(int n, int maxBytes)
    {
        int index = Index(n);
        if (NativeLua.lua_type(state, index) != (int)LuaType.String)
        {
            throw TypeError(n, "string");
        }

        return ReadString(n, index, maxBytes);
    }

    /// <summary>Strings and numbers as they read, booleans and nil by name, other values by their type name.</summary>
    public string Text(int n) => Text(n, ScriptVm.MaxHostString);

    /// <summary>As <see cref="Text(int)"/>; a string longer than <paramref name="maxBytes"/> is the script's error.</summary>
    public string Text(int n, int maxBytes)
    {
        int index = Index(n);
        return (LuaType)NativeLua.lua_type(state, index) switch
        {
            LuaType.String => ReadString(n, index, maxBytes),
            LuaType.Number => LuaValues.NumberText(state, index),
            LuaType.Boolean => NativeLua.lua_toboolean(state, index) != 0 ? "true" : "false",
            LuaType.None or LuaType.Nil => "nil",
            _ => Vm.TypeNameAt(state, index),
        };
    }

    public double Number(int n)
    {
        int index = Index(n);
        if (NativeLua.lua_type(state, index) != (int)LuaType.Number)
        {
            throw TypeError(n, "number");
        }

        double value = NativeLua.lua_tonumberx(state, index, IntPtr.Zero);
        return double.IsNaN(value) ? throw ArgumentError(n, "number expected, got nan") : value;
    }

    public float Float(int n)
    {
        double value = Number(n);
        return double.IsFinite(value) && Math.Abs(value) > float.MaxValue ? throw ArgumentError(n, "value out of range") : (float)value;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Int(int n)
    {
        long value = Long(n);
        if (value != (int)value)
        {
            ThrowArgument(n, "value out of range");
        }

        return (int)value;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public unsafe long Long(int n)
    {
        int index = Index(n);

        // The type first: Lua would convert a string of digits too.
        if (NativeLua.lua_type(state, index) != (int)LuaType.Number)
        {
            ThrowType(n, "number");
        }

        int exact;
        long value = NativeLua.lua_tointegerx(state, index, &exact);
        if (exact == 0)
        {
            ThrowArgument(n, "number has no integer representation");
        }

        return value;
    }

    public bool Bool(int n)
    {
        int index = Index(n);
        return NativeLua.lua_type(state, index) == (int)LuaType.Boolean ? NativeLua.lua_toboolean(state, index) != 0 : throw TypeError(n, "boolean");
    }

    public T Object<T>(int n)
        where T : class
    {
        return Vm.ToHostObject(state, Index(n)) as T ?? throw TypeError(n, Vm.ScriptNameOf(typeof(T)));
    }

    /// <summary>A host object or nil.</summary>
    public T? OptionalObject<T>(int n)
        where T : class
    {
        int index = Index(n);
        return (LuaType)NativeLua.lua_type(state, index) is LuaType.Nil or LuaType.None ? null : Object<T>(n);
    }

    /// <summary>
    /// A script function as a delegate of an allowed shape (<see cref="System.Action"/>, <see cref="Action{String}"/>,
    /// <see cref="Action{Double}"/>, <see cref="Func{Double, Double, Double}"/>); the same function gives the same delegate.
    /// </summary>
    public TDelegate Callback<TDelegate>(int n)
        where TDelegate : Delegate
    {
        int index = Index(n);
        if (Vm.ToHostObject(state, index) is TDelegate host)
        {
            return host;
        }

        if (NativeLua.lua_type(state, index) != (int)LuaType.Function)
        {
            throw TypeError(n, "function");
        }

        if (!Vm.Policy.IsCallbackAllowed(typeof(TDelegate)))
        {
            throw ArgumentError(n, $"callbacks of type {typeof(TDelegate).Name} are not allowed");
        }

        return Vm.CallbackFor(state, index).As<TDelegate>();
    }

    public void Return(bool value) => Set(ScriptArgKind.Boolean, value ? 1 : 0, null);

    /// <summary>A float result, a float in the script even when it is whole.</summary>
    public void Return(double value) => Set(ScriptArgKind.Number, value, null);

    /// <summary>An integer result (counts, ids, stored values): an integer in the script, as <c>math.type</c> tells.</summary>
    public void Return(long value)
    {
        Set(ScriptArgKind.Integer, 0, null);
        resultInteger = value;
    }

    public void Return(string? value) => Set(value is null ? ScriptArgKind.Nil : ScriptArgKind.String, 0, value);

    /// <summary>A host object (or null for nil); it must have a binding on the allowlist.</summary>
    public void ReturnObject(object? value) => Set(value is null ? ScriptArgKind.Nil : ScriptArgKind.Host, 0, value);

    /// <summary>True when the script function that made this call runs in <paramref name="environment"/>.</summary>
    public readonly bool CalledFrom(ScriptTable environment) => Vm.CalledFrom(state, environment);

    /// <summary>The chunk name the script function that made this call was loaded under; null from native code.</summary>
    public readonly string? CallerChunk => Vm.CallerChunk(state);

    /// <summary>An error for argument <paramref name="n"/> to throw from a member body.</summary>
    public readonly Exception ArgumentError(int n, string message) => new ScriptArgumentException($"bad argument #{n} to '{member.Name}' ({message})");

    internal readonly ScriptArgKind ResultKind => resultKind;

    internal readonly double ResultNumber => resultNumber;

    internal readonly long ResultInteger => resultInteger;

    internal readonly ScriptArg Result => resultKind switch
    {
        ScriptArgKind.Boolean => resultNumber != 0,
        ScriptArgKind.Number => resultNumber,
        ScriptArgKind.Integer => resultInteger,
        ScriptArgKind.String => (string?)resultValue,
        ScriptArgKind.Host => ScriptArg.Host(resultValue),
        _ => ScriptArg.Nil,
    };

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal readonly void CheckCount()
    {
        if ((uint)(Count - member.MinArguments) > (uint)(maxArguments - member.MinArguments))
        {
            ThrowCount();
        }
    }

    [DoesNotReturn]
    private readonly void ThrowCount()
    {
        string expected = member.MinArguments == member.MaxArguments ? $"{member.MinArguments}" : $"{member.MinArguments} to {member.MaxArguments}";
        throw new ScriptArgumentException($"wrong number of arguments to '{member.Name}' ({expected} expected, got {Count})");
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private readonly int Index(int n)
    {
        if ((uint)(n - 1) >= (uint)maxArguments)
        {
            ThrowIndex(n);
        }

        return first + n - 1;
    }

    [DoesNotReturn]
    private readonly void ThrowIndex(int n) => throw new ArgumentOutOfRangeException(nameof(n), $"'{member.Name}' takes at most {member.MaxArguments} arguments");

    [DoesNotReturn]
    private readonly void ThrowType(int n, string expected) => throw TypeError(n, expected);

    [DoesNotReturn]
    private readonly void ThrowArgument(int n, string message) => throw ArgumentError(n, message);

    private readonly Exception TypeError(int n, string expected)
    {
        return ArgumentError(n, $"{expected} expected, got {Vm.TypeNameAt(state, first + n - 1)}");
    }

    private readonly string ReadString(int n, int index, int maxBytes)
    {
        string text = LuaValues.StringAt(state, index, maxBytes, out long length, Vm.Strings);
        return length > maxBytes ? throw ArgumentError(n, $"string of {length} bytes is longer than the limit of {maxBytes}") : text;
    }

    private void Set(ScriptArgKind kind, double number, object? value)
    {
        resultKind = kind;
        resultNumber = number;
        resultValue = value;
    }
}
