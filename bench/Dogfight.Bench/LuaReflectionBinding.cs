/*
 * Lets Lua scripts call .NET objects, and .NET code call script functions, through one Lua state.
 * SetGlobal keeps the object in a list and gives the script a userdata holding only its list
 * index. Reading a member of it enters Index, which returns a closure over the userdata and the
 * method name; running that closure enters Call, which looks the method up again and invokes it.
 * Push and ToObject convert values in both directions.
 */
using System.Reflection;
using System.Runtime.InteropServices;
using KeraLua;

namespace Dogfight.Bench;

/// <summary>
/// The usual reflection-driven way of binding Lua, for comparison only: members found by name with reflection on
/// every access, arguments boxed into object arrays, script functions looked up by name and called with object arrays.
/// </summary>
public sealed class LuaReflectionBinding : IDisposable
{
    private readonly Lua lua = new();
    /// <summary>
    /// Userdata refer to these entries by position, so entries must not be removed or reordered
    /// while the state lives.
    /// </summary>
    private readonly List<object> objects = [];
    /// <summary>
    /// Held in fields because Lua keeps only native function pointers, which don't stop the
    /// delegates from being collected.
    /// </summary>
    private readonly LuaFunction index;
    private readonly LuaFunction call;

    public LuaReflectionBinding()
    {
        lua.OpenLibs();
        index = Index;
        call = Call;
        lua.NewMetaTable("host");
        lua.PushCFunction(index);
        lua.SetField(-2, "__index");
        lua.Pop(1);
    }

    public void SetGlobal(string name, object value)
    {
        objects.Add(value);
        Marshal.WriteInt32(lua.NewUserData(sizeof(int)), objects.Count - 1);
        lua.SetMetaTable("host");
        lua.SetGlobal(name);
    }

    public void Run(string code)
    {
        if (lua.DoString(code))
        {
            throw new InvalidOperationException(lua.ToString(-1));
        }
    }

    /// <summary>Calls a global script function with boxed arguments and returns its results boxed.</summary>
    public object?[] CallFunction(string name, params object?[] args)
    {
        // Taken before the function is pushed, so whatever lies above it after PCall is results:
        // from top 0, two results occupy slots 1 and 2.
        int top = lua.GetTop();
        lua.GetGlobal(name);
        foreach (var arg in args)
        {
            Push(arg);
        }

        if (lua.PCall(args.Length, -1, 0) != LuaStatus.OK)
        {
            throw new InvalidOperationException(lua.ToString(-1));
        }

        var results = new object?[lua.GetTop() - top];
        for (int i = 0; i < results.Length; i++)
        {
            results[i] = ToObject(top + 1 + i);
        }

        lua.SetTop(top);
        return results;
    }

    public void Dispose() => lua.Dispose();

    private int Index(IntPtr state)
    {
        var target = objects[Marshal.ReadInt32(lua.ToUserData(1))];
        var method = target.GetType().GetMethod(lua.ToString(2)!, BindingFlags.Public | BindingFlags.Instance);
        if (method is null)
        {
            lua.PushNil();
            return 1;
        }

        // These become upvalues 1 and 2, the order in which Call reads them.
        lua.PushCopy(1);
        lua.PushString(method.Name);
        lua.PushCClosure(call, 2);
        return 1;
    }

    private int Call(IntPtr state)
    {
        var target = objects[Marshal.ReadInt32(lua.ToUserData(Lua.UpValueIndex(1)))];
        var method = target.GetType().GetMethod(lua.ToString(Lua.UpValueIndex(2))!)!;
        var parameters = method.GetParameters();
        var args = new object?[parameters.Length];
        for (int i = 0; i < args.Length; i++)
        {
            // Slot 1 holds the receiver of a colon call, so args[0] comes from slot 2.
            args[i] = Convert.ChangeType(ToObject(i + 2), parameters[i].ParameterType, System.Globalization.CultureInfo.InvariantCulture);
        }

        // A void method returns null here and so yields nil.
        Push(method.Invoke(target, args));
        return 1;
    }

    private void Push(object? value)
    {
        switch (value)
        {
            case null:
                lua.PushNil();
                break;
            case int i:
                lua.PushInteger(i);
                break;
            case double d:
                lua.PushNumber(d);
                break;
            case bool b:
                lua.PushBoolean(b);
                break;
            default:
                lua.PushString(value.ToString());
                break;
        }
    }

    /// <summary>
    /// The long and double branches share the type double, so integer 3 comes back as a boxed 3.0.
    /// </summary>
    private object? ToObject(int index) => lua.Type(index) switch
    {
        LuaType.Number => lua.IsInteger(index) ? lua.ToInteger(index) : lua.ToNumber(index),
        LuaType.Boolean => lua.ToBoolean(index),
        LuaType.String => lua.ToString(index),
        _ => null,
    };
}
