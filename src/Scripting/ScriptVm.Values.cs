using System.Runtime.InteropServices;
using KeraLua;

namespace Dogfight.Scripting;

// Moving values and host objects onto the Lua stack.
public sealed partial class ScriptVm
{
    internal void Push(Lua lua, in ScriptArg value)
    {
        switch (value.Kind)
        {
            case ScriptArgKind.Boolean:
                lua.PushBoolean(value.Number != 0);
                break;
            case ScriptArgKind.Number:
                lua.PushNumber(value.Number);
                break;
            case ScriptArgKind.String:
                lua.PushString((string)value.Value!);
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

    private void PushHost(Lua lua, object value)
    {
        if (value is Delegate { Target: ScriptCallback callback } && callback.Vm == this)
        {
            lua.RawGetInteger(LuaRegistry.Index, _callbackSlots[callback.Slot].Function);
            return;
        }

        int metatable;
        if (value is Delegate)
        {
            metatable = value is Action && Policy.IsCallbackAllowed(typeof(Action))
                ? _callbackMetatable
                : throw new ScriptException($"host callbacks of type {value.GetType().Name} cannot be handed to scripts");
        }
        else
        {
            var state = Resolve(value.GetType());
            metatable = state is { Metatable: not 0 } ? state.Metatable : throw new ScriptException($"type {value.GetType().Name} is not open to scripts");
        }

        lua.RawGetInteger(LuaRegistry.Index, _objectCache);
        if (_objectIds.TryGetValue(value, out int id))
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
            id = _freeObjectIds.Count > 0 ? _freeObjectIds.Pop() : AddObjectSlot();
            _objects[id] = value;
            _objectIds[value] = id;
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
        if (_resolved.TryGetValue(type, out var known))
        {
            return known;
        }

        HostTypeState? found = null;
        for (var t = type; t is not null && found is null; t = t.BaseType)
        {
            _registered.TryGetValue(t, out found);
        }

        _resolved[type] = found;
        return found;
    }

    private int AddObjectSlot()
    {
        _objects.Add(null);
        return _objects.Count - 1;
    }

    private int AddCallbackSlot()
    {
        _callbackSlots.Add(default);
        return _callbackSlots.Count - 1;
    }

    private LuaType RawField(ScriptTable table, string key)
    {
        _lua.RawGetInteger(LuaRegistry.Index, table.LiveReference);
        _lua.PushString(key);
        return _lua.RawGet(-2);
    }

    private int HelperReference(string name)
    {
        _lua.RawGetInteger(LuaRegistry.Index, _helpers);
        _lua.GetField(-1, name);
        int reference = _lua.Ref(LuaRegistry.Index);
        _lua.Pop(1);
        return reference;
    }

    private int GlobalsReference()
    {
        _lua.PushGlobalTable();
        return _lua.Ref(LuaRegistry.Index);
    }

    private void PushMemberTable(List<HostMember> members, HostMemberKind kind)
    {
        _lua.NewTable();
        foreach (var member in members)
        {
            if (member.Kind == kind)
            {
                _members.Add(member);
                _lua.PushInteger(_members.Count - 1);
                _lua.SetField(-2, member.Name);
            }
        }
    }

    private void CheckHelper(LuaStatus status)
    {
        if (status != LuaStatus.OK)
        {
            throw new InvalidOperationException("Lua bridge helper failed: " + ErrorText(_lua, -1));
        }
    }

    private void CheckAlive() => ObjectDisposedException.ThrowIf(_disposed, this);
}
