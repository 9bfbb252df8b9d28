using System.Runtime.InteropServices;
using System.Text;
using KeraLua;

namespace Dogfight.Scripting;

// Moving values and host objects onto the Lua stack.
public sealed partial class ScriptVm
{
    /// <exception cref="ScriptException">A string that would take the machine past its memory cap.</exception>
    internal void Push(Lua lua, in ScriptArg value)
    {
        switch (value.Kind)
        {
            case ScriptArgKind.Boolean:
                NativeLua.lua_pushboolean(lua.Handle, value.Number != 0 ? 1 : 0);
                break;
            case ScriptArgKind.Number:
                NativeLua.lua_pushnumber(lua.Handle, value.Number);
                break;
            case ScriptArgKind.Integer:
                NativeLua.lua_pushinteger(lua.Handle, value.Integer);
                break;
            case ScriptArgKind.String:
                PushString(lua, (string)value.Value!);
                break;
            case ScriptArgKind.Table:
                lua.RawGetInteger(LuaRegistry.Index, ((ScriptTable)value.Value!).LiveReference);
                break;
            case ScriptArgKind.Host:
                PushHost(lua, value.Value!);
                break;
            default:
                lua.PushNil();
                break;
        }
    }

    /// <summary>
    /// The allocator lets host work pass the cap (a refusal there would unwind managed frames), so host strings
    /// are measured first: one that would take the machine past its cap is refused as the script's error.
    /// </summary>
    private void PushString(Lua lua, string text)
    {
        if (memoryUsed + ((long)text.Length * 3) + 64 > MemoryLimit)
        {
            long bytes = Encoding.UTF8.GetByteCount(text);
            if (memoryUsed + bytes + 64 > MemoryLimit)
            {
                // What scripts dropped still counts until it is collected, as Lua itself does before refusing.
                lua.GarbageCollector(LuaGC.Collect, 0);
            }

            if (memoryUsed + bytes + 64 > MemoryLimit)
            {
                throw new ScriptException($"a host text of {bytes} bytes would pass the Lua memory cap ({MemoryLimit} bytes, {memoryUsed} in use)");
            }
        }

        lua.PushString(text);
    }

    /// <summary>A short text of our own (an error message), pushed whatever the cap says.</summary>
    private void PushStringUnchecked(IntPtr state, string text) => LuaOf(state).PushString(text);

    private void PushResult(IntPtr state, ref HostCall call)
    {
        switch (call.ResultKind)
        {
            case ScriptArgKind.Boolean:
                NativeLua.lua_pushboolean(state, call.ResultNumber != 0 ? 1 : 0);
                break;
            case ScriptArgKind.Number:
                NativeLua.lua_pushnumber(state, call.ResultNumber);
                break;
            case ScriptArgKind.Integer:
                NativeLua.lua_pushinteger(state, call.ResultInteger);
                break;
            case ScriptArgKind.Nil:
                NativeLua.lua_pushnil(state);
                break;
            default:
                Push(LuaOf(state), call.Result);
                break;
        }
    }

    private Lua LuaOf(IntPtr state) => state == this.state ? lua : Lua.FromIntPtr(state)!;

    private void PushHost(Lua lua, object value)
    {
        if (value is Delegate { Target: ScriptCallback callback } && callback.Vm == this)
        {
            lua.RawGetInteger(LuaRegistry.Index, callbackSlots[callback.Slot].Function);
            return;
        }

        int metatable;
        if (value is Delegate)
        {
            metatable = value is Action && Policy.IsCallbackAllowed(typeof(Action))
                ? callbackMetatable
                : throw new ScriptException($"host callbacks of type {value.GetType().Name} cannot be handed to scripts");
        }
        else
        {
            var state = Resolve(value.GetType());
            metatable = state is { Metatable: not 0 } ? state.Metatable : throw new ScriptException($"type {value.GetType().Name} is not open to scripts");
        }

        lua.RawGetInteger(LuaRegistry.Index, objectCache);
        if (objectIds.TryGetValue(value, out int id))
        {
            if (lua.RawGetInteger(-1, id) != LuaType.Nil)
            {
                lua.Remove(-2);
                return;
            }

            lua.Pop(1);
        }
        else
        {
            id = freeObjectIds.Count > 0 ? freeObjectIds.Pop() : AddObjectSlot();
            objects[id] = value;
            objectIds[value] = id;
        }

        Marshal.WriteInt32(lua.NewUserData(sizeof(int)), id);
        lua.RawGetInteger(LuaRegistry.Index, metatable);
        lua.SetMetaTable(-2);
        lua.PushCopy(-1);
        lua.RawSetInteger(-3, id);
        lua.Remove(-2);
    }

    private HostTypeState? Resolve(Type type)
    {
        if (resolved.TryGetValue(type, out var known))
        {
            return known;
        }

        HostTypeState? found = null;
        for (var t = type; t is not null && found is null; t = t.BaseType)
        {
            registered.TryGetValue(t, out found);
        }

        resolved[type] = found;
        return found;
    }

    private int AddObjectSlot()
    {
        objects.Add(null);
        return objects.Count - 1;
    }

    private int AddCallbackSlot()
    {
        callbackSlots.Add(default);
        return callbackSlots.Count - 1;
    }

    private LuaType RawField(ScriptTable table, string key)
    {
        lua.RawGetInteger(LuaRegistry.Index, table.LiveReference);
        lua.PushString(key);
        return lua.RawGet(-2);
    }

    private int HelperReference(string name)
    {
        lua.RawGetInteger(LuaRegistry.Index, helpers);
        lua.GetField(-1, name);
        int reference = lua.Ref(LuaRegistry.Index);
        lua.Pop(1);
        return reference;
    }

    private int GlobalsReference()
    {
        lua.PushGlobalTable();
        return lua.Ref(LuaRegistry.Index);
    }

    /// <summary>
    /// Pushes the <c>__index</c> and <c>__newindex</c> of a type's instances (or of its static table): native closures
    /// naming members by id. A type of methods only gets its table of methods itself as <c>__index</c>, so a method is
    /// found as a plain table read; only an unknown name then reaches the host, to be refused.
    /// </summary>
    private void PushAccess(HostType type, List<HostMember> members, bool instance)
    {
        var (method, getter, setter) = instance
            ? (HostMemberKind.Method, HostMemberKind.Getter, HostMemberKind.Setter)
            : (HostMemberKind.StaticMethod, HostMemberKind.StaticGetter, HostMemberKind.StaticSetter);
        var readable = new HashSet<string>(StringComparer.Ordinal);
        bool hasGetters = false;

        // Name to method closure or getter id; a method wins over a property of the same name.
        lua.NewTable();
        foreach (var member in members.Where(m => m.Kind == getter))
        {
            lua.PushInteger(AddMember(member));
            lua.SetField(-2, member.Name);
            readable.Add(member.Name);
            hasGetters = true;
        }

        foreach (var member in members.Where(m => m.Kind == method))
        {
            PushClosure(ScriptCallLibrary.Call, AddMember(member));
            lua.SetField(-2, member.Name);
            readable.Add(member.Name);
        }

        string name = type.Name;
        int missing = AddMember(Fallback(type, instance
            ? (ref HostCall c, object? _) => throw new ScriptArgumentException($"'{name}' has no member '{KeyName(c.State, 2)}'")
            : (ref HostCall c, object? _) => throw new ScriptArgumentException($"'{name}' has no static member '{KeyName(c.State, 2)}'")));
        if (hasGetters)
        {
            PushClosure(ScriptCallLibrary.Index, missing, withTable: true);
        }
        else
        {
            lua.NewTable();
            PushClosure(ScriptCallLibrary.Call, missing);
            lua.SetField(-2, "__index");
            lua.SetMetaTable(-2);
        }

        lua.NewTable();
        foreach (var member in members.Where(m => m.Kind == setter))
        {
            lua.PushInteger(AddMember(member));
            lua.SetField(-2, member.Name);
        }

        int unsettable = AddMember(Fallback(type, instance
            ? (ref HostCall c, object? _) =>
            {
                string key = KeyName(c.State, 2);
                throw new ScriptArgumentException(readable.Contains(key) && NativeLua.lua_type(c.State, 2) == (int)LuaType.String
                    ? $"member '{key}' of '{name}' cannot be set"
                    : $"'{name}' has no member '{key}'");
            }
            : (ref HostCall c, object? _) => throw new ScriptArgumentException($"static member '{KeyName(c.State, 2)}' of '{name}' cannot be set")));
        PushClosure(ScriptCallLibrary.NewIndex, unsettable, withTable: true);
    }

    /// <summary>What answers a name a type does not have: its invoker only says so, reading the name from the stack.</summary>
    private static HostMember Fallback(HostType type, HostInvoker refuse) => new(type.ClrType, "?", HostMemberKind.Method, 0, 3, refuse, null);

    private int AddMember(HostMember member)
    {
        members.Add(member);
        return members.Count - 1;
    }

    /// <summary>A native closure over <paramref name="function"/> naming member <paramref name="member"/> of this machine; with the table on top as third upvalue, which it takes.</summary>
    private void PushClosure(IntPtr function, int member, bool withTable = false)
    {
        lua.PushInteger(member);
        lua.PushLightUserData(GCHandle.ToIntPtr(selfHandle));
        if (withTable)
        {
            lua.PushCopy(-3);
            lua.Remove(-4);
        }

        NativeLua.lua_pushcclosure(state, function, withTable ? 3 : 2);
    }

    /// <summary>A table key as error messages name it: a string as it is, anything else by its type.</summary>
    private static string KeyName(IntPtr state, int index)
    {
        int type = NativeLua.lua_type(state, index);
        return type == (int)LuaType.String ? StringAt(state, index, MaxErrorLength, out _) : $"<{TypeNames[Math.Max(type, 0)]}>";
    }

    private void CheckHelper(LuaStatus status)
    {
        if (status != LuaStatus.OK)
        {
            throw new InvalidOperationException("Lua bridge helper failed: " + ErrorText(lua, -1));
        }
    }

    private void CheckAlive() => ObjectDisposedException.ThrowIf(disposed, this);
}
