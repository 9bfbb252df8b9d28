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

    /// <summary>Name to member function: a closure of <see cref="Invoke"/> holding the member's id.</summary>
    private void PushMemberTable(List<HostMember> members, HostMemberKind kind)
    {
        lua.NewTable();
        foreach (var member in members)
        {
            if (member.Kind == kind)
            {
                this.members.Add(member);
                lua.PushInteger(this.members.Count - 1);
                lua.PushCClosure(invoke, 1);
                lua.SetField(-2, member.Name);
            }
        }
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
