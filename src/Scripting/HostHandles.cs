using System.Runtime.InteropServices;
using KeraLua;

namespace Dogfight.Scripting;

/// <summary>
/// The host objects and script functions one machine has handed across: each host object is one userdata (kept in
/// a weak cache so the same object is the same value to scripts), each script function held by the host is one slot
/// (so the same function gives the same delegate). What nothing references any more is released by the machine's
/// tick, or once the handles have doubled since the last release, so a machine nobody ticks keeps no more than that.
/// </summary>
internal sealed class HostHandles(ScriptVm vm, Lua lua, int objectCache, int functionSlots)
{
    /// <summary>Handles held before the first release of unreferenced ones; after that, twice what was left.</summary>
    private const int ReleaseThreshold = 256;

    // The free lists take a whole first release (at the threshold) without growing in the frame it runs in.
    private readonly List<object?> objects = [];
    private readonly Dictionary<object, int> objectIds = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<int> freeObjectIds = new(ReleaseThreshold);
    private readonly List<CallbackSlot> callbackSlots = [];
    private readonly Stack<int> freeCallbackSlots = new(ReleaseThreshold);
    private int releaseAt = ReleaseThreshold;

    public int HostHandleCount => objectIds.Count;

    public int CallbackCount => callbackSlots.Count - freeCallbackSlots.Count;

    /// <summary>Registry reference of the function in <paramref name="slot"/>.</summary>
    public int FunctionOf(int slot) => callbackSlots[slot].Function;

    /// <summary>Pushes a delegate made from one of this machine's functions as that very function; false for anything else.</summary>
    public bool TryPushOwnFunction(Lua target, object value)
    {
        if (value is Delegate { Target: ScriptCallback callback } && callback.Vm == vm)
        {
            target.RawGetInteger(LuaRegistry.Index, callbackSlots[callback.Slot].Function);
            return true;
        }

        return false;
    }

    /// <summary>Pushes the userdata of <paramref name="value"/> (made with <paramref name="metatable"/> the first time it crosses).</summary>
    public void Push(Lua target, object value, int metatable)
    {
        target.RawGetInteger(LuaRegistry.Index, objectCache);
        if (objectIds.TryGetValue(value, out int id))
        {
            if (target.RawGetInteger(-1, id) != LuaType.Nil)
            {
                target.Remove(-2);
                return;
            }

            target.Pop(1);
        }
        else
        {
            id = freeObjectIds.Count > 0 ? freeObjectIds.Pop() : AddObjectSlot();
            objects[id] = value;
            objectIds[value] = id;
        }

        Marshal.WriteInt32(target.NewUserData(sizeof(int)), id);
        target.RawGetInteger(LuaRegistry.Index, metatable);
        target.SetMetaTable(-2);
        target.PushCopy(-1);
        target.RawSetInteger(-3, id);
        target.Remove(-2);
    }

    public unsafe object? ToHostObject(IntPtr state, int index)
    {
        // Only full userdata have a block (a light one has length 0), and only host handles are an int long.
        var block = NativeLua.lua_touserdata(state, index);
        if (block == IntPtr.Zero || NativeLua.lua_rawlen(state, index) != sizeof(int))
        {
            return null;
        }

        int id = *(int*)block;
        return (uint)id < (uint)objects.Count ? objects[id] : null;
    }

    /// <summary>The callback of the script function at <paramref name="index"/> of <paramref name="target"/>'s stack.</summary>
    public ScriptCallback CallbackFor(Lua target, int index)
    {
        int top = target.GetTop();
        try
        {
            target.RawGetInteger(LuaRegistry.Index, functionSlots);
            target.PushCopy(index);
            if (target.RawGet(-2) == LuaType.Number)
            {
                int existing = (int)target.ToInteger(-1);
                if (callbackSlots[existing].Callback.TryGetTarget(out var alive))
                {
                    return alive;
                }

                var revived = new ScriptCallback(vm, existing);
                callbackSlots[existing] = callbackSlots[existing] with { Callback = new WeakReference<ScriptCallback>(revived) };
                return revived;
            }

            target.Pop(1);
            int slot = freeCallbackSlots.Count > 0 ? freeCallbackSlots.Pop() : AddCallbackSlot();
            target.PushCopy(index);
            int function = target.Ref(LuaRegistry.Index);
            target.PushCopy(index);
            target.PushInteger(slot);
            target.RawSet(-3);
            var callback = new ScriptCallback(vm, slot);
            callbackSlots[slot] = new CallbackSlot(function, new WeakReference<ScriptCallback>(callback));
            return callback;
        }
        finally
        {
            target.SetTop(top);
        }
    }

    /// <summary>Releases what scripts dropped when the handles have doubled since the last release.</summary>
    public void ReleaseIfGrown()
    {
        if (HostHandleCount + CallbackCount >= releaseAt)
        {
            ReleaseUnreferenced();
        }
    }

    /// <summary>Releases the host objects no script references and the script functions no host delegate holds.</summary>
    public void ReleaseUnreferenced()
    {
        int top = lua.GetTop();
        lua.RawGetInteger(LuaRegistry.Index, objectCache);
        for (int id = 0; id < objects.Count; id++)
        {
            object? value = objects[id];
            if (value is null)
            {
                continue;
            }

            if (lua.RawGetInteger(-1, id) == LuaType.Nil)
            {
                objectIds.Remove(value);
                objects[id] = null;
                freeObjectIds.Push(id);
            }

            lua.Pop(1);
        }

        lua.SetTop(top);
        lua.RawGetInteger(LuaRegistry.Index, functionSlots);
        for (int slot = 0; slot < callbackSlots.Count; slot++)
        {
            var entry = callbackSlots[slot];
            if (entry.Function == 0 || entry.Callback.TryGetTarget(out _))
            {
                continue;
            }

            lua.RawGetInteger(LuaRegistry.Index, entry.Function);
            lua.PushNil();
            lua.RawSet(-3);
            lua.Unref(LuaRegistry.Index, entry.Function);
            callbackSlots[slot] = default;
            freeCallbackSlots.Push(slot);
        }

        lua.SetTop(top);
        releaseAt = Math.Max(ReleaseThreshold, 2 * (HostHandleCount + CallbackCount));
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
}
