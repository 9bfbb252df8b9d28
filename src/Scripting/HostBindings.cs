using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KeraLua;

namespace Dogfight.Scripting;

/// <summary>
/// The host types one machine has opened and the members scripts reach them by: every member is a closure of one
/// of the route's three C functions naming its id, and every call from a script lands in <see cref="Dispatch"/>,
/// which runs the member's body and hands back its result or its error.
/// </summary>
internal sealed class HostBindings
{
    private readonly ScriptVm vm;
    private readonly Lua lua;
    private readonly HostCallFunctions calls;
    private readonly IntPtr machine;
    private readonly int wrapper;
    private readonly List<HostMember> members = [];
    private readonly Dictionary<Type, HostTypeState> registered = [];
    private readonly Dictionary<Type, HostTypeState?> resolved = [];

    /// <param name="machine">The handle the closures carry to find <paramref name="vm"/> again.</param>
    public HostBindings(ScriptVm vm, Lua lua, HostCallFunctions calls, IntPtr machine)
    {
        this.vm = vm;
        this.lua = lua;
        this.calls = calls;
        this.machine = machine;
        if (calls.RaisedInLua)
        {
            if (lua.LoadBuffer(System.Text.Encoding.UTF8.GetBytes(ManagedHostCalls.Wrapper), "=sandbox", "t") != LuaStatus.OK)
            {
                throw new InvalidOperationException("host call wrapper: " + lua.ToString(-1, false));
            }

            wrapper = lua.Ref(LuaRegistry.Index);
        }
    }

    public HostCallRoute Route => calls.Route;

    /// <summary>
    /// Where every host member's closure lands: member <paramref name="member"/> of the machine whose handle is
    /// <paramref name="machine"/>, on the stack as the script called it. Gives the number of results, or -1 with the
    /// error message alone on the stack, for the route to raise.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Dispatch(IntPtr state, long member, IntPtr machine)
    {
        if (GCHandle.FromIntPtr(machine).Target is ScriptVm vm && (ulong)member < (ulong)vm.Bindings.members.Count)
        {
            return vm.Bindings.Invoke(state, vm.Bindings.members[(int)member]);
        }

        NativeLua.lua_settop(state, 0);
        Lua.FromIntPtr(state)!.PushString("the script machine of this host member is closed");
        return -1;
    }

    /// <summary>The native library's entry: <see cref="Dispatch"/> as a C function.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int NativeDispatch(IntPtr state, long member, IntPtr machine) => Dispatch(state, member, machine);

    /// <summary>Opens <paramref name="type"/> with <paramref name="open"/> (the members the policy leaves in).</summary>
    public void Register(HostType type, List<HostMember> open, int newType, int newStatic)
    {
        var state = new HostTypeState(type);
        if (open.Any(static m => m.HasSelf))
        {
            lua.RawGetInteger(LuaRegistry.Index, newType);
            lua.PushString(type.Name);
            PushAccess(type, open, instance: true);
            CheckHelper(lua.PCall(3, 1, 0));
            state.Metatable = lua.Ref(LuaRegistry.Index);
        }

        if (open.Any(static m => !m.HasSelf))
        {
            lua.RawGetInteger(LuaRegistry.Index, newStatic);
            lua.PushString(type.Name);
            PushAccess(type, open, instance: false);
            CheckHelper(lua.PCall(3, 0, 0));
        }

        registered[type.ClrType] = state;
        resolved.Clear();
    }

    /// <summary>The registry handle of the metatable <paramref name="value"/>'s userdata gets.</summary>
    /// <exception cref="ScriptException">The value's type (or callback shape) is not open to scripts.</exception>
    public int MetatableFor(object value, int callbackMetatable)
    {
        if (value is Delegate)
        {
            return value is Action && vm.Policy.IsCallbackAllowed(typeof(Action))
                ? callbackMetatable
                : throw new ScriptException($"host callbacks of type {value.GetType().Name} cannot be handed to scripts");
        }

        var state = Resolve(value.GetType());
        return state is { Metatable: not 0 } ? state.Metatable : throw new ScriptException($"type {value.GetType().Name} is not open to scripts");
    }

    public string ScriptNameOf(Type type) => Resolve(type)?.Type.Name ?? type.Name;

    /// <summary>Pushes a closure calling <paramref name="member"/> (the callback metatable's <c>__call</c>).</summary>
    public void PushCall(HostMember member) => PushClosure(calls.Call, AddMember(member));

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

    /// <summary>Runs one member: the arguments are the receiver (for instance members) and the script's arguments.</summary>
    private int Invoke(IntPtr state, HostMember member)
    {
        bool wasRunning = vm.Budget.BeginHostWork();
        try
        {
            if (member.Kind != HostMemberKind.Method)
            {
                TrimAccess(state, member.Kind);
            }

            int top = NativeLua.lua_gettop(state);
            var call = new HostCall(vm, state, member, top);
            object? self = null;
            if (member.HasSelf)
            {
                self = vm.ToHostObject(state, 1);
                if (self is null || !member.Accepts(self))
                {
                    throw BadSelf(state, member);
                }
            }

            call.CheckCount();
            member.Invoker(ref call, self);
            if (member.Kind is HostMemberKind.Setter or HostMemberKind.StaticSetter)
            {
                return 0;
            }

            // The result goes on top; Lua takes the top value, whatever the body left below it.
            PushResult(state, ref call);
            return 1;
        }
        catch (Exception ex)
        {
            string message = ex is ScriptArgumentException or ScriptException ? ex.Message : $"'{member.Name}' failed: {ex.Message}";
            if (message.Length > LuaValues.MaxErrorLength)
            {
                message = message[..LuaValues.MaxErrorLength];
            }

            NativeLua.lua_settop(state, 0);
            LuaOf(state).PushString(Where(state) + message);
            return -1;
        }
        finally
        {
            vm.Budget.EndHostWork(wasRunning);
        }
    }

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
                vm.Push(LuaOf(state), call.Result);
                break;
        }
    }

    private Lua LuaOf(IntPtr state) => state == lua.Handle ? lua : Lua.FromIntPtr(state)!;

    /// <summary>A getter comes with the receiver and the name, a setter with the value too: leaves the receiver and the value.</summary>
    private static void TrimAccess(IntPtr state, HostMemberKind kind)
    {
        switch (kind)
        {
            case HostMemberKind.Getter:
                NativeLua.lua_settop(state, 1);
                break;
            case HostMemberKind.StaticGetter:
                NativeLua.lua_settop(state, 0);
                break;
            case HostMemberKind.Setter:
                NativeLua.lua_copy(state, 3, 2);
                NativeLua.lua_settop(state, 2);
                break;
            case HostMemberKind.StaticSetter:
                NativeLua.lua_copy(state, 3, 1);
                NativeLua.lua_settop(state, 1);
                break;
        }
    }

    private ScriptArgumentException BadSelf(IntPtr state, HostMember member)
    {
        return new ScriptArgumentException($"calling '{member.Name}' on bad self ({ScriptNameOf(member.DeclaringType)} expected, got {vm.TypeNameAt(state, 1)})");
    }

    /// <summary>
    /// "chunk:line: " of the script that called the running host function, as Lua's own errors begin; empty from
    /// native code. On the managed route the caller is one level further up, past the closure's Lua wrapper.
    /// </summary>
    private string Where(IntPtr state)
    {
        var lua = LuaOf(state);
        var info = new LuaDebug();
        int level = calls.RaisedInLua ? 2 : 1;
        return lua.GetStack(level, ref info) != 0 && lua.GetInfo("Sl", ref info) && info.CurrentLine > 0
            ? $"{info.ShortSource}:{info.CurrentLine}: "
            : string.Empty;
    }

    /// <summary>
    /// Pushes the <c>__index</c> and <c>__newindex</c> of a type's instances (or of its static table): closures naming
    /// members by id. A type of methods only gets its table of methods itself as <c>__index</c>, so a method is found
    /// as a plain table read; only an unknown name then reaches the host, to be refused.
    /// </summary>
    private void PushAccess(HostType type, List<HostMember> open, bool instance)
    {
        var (method, getter, setter) = instance
            ? (HostMemberKind.Method, HostMemberKind.Getter, HostMemberKind.Setter)
            : (HostMemberKind.StaticMethod, HostMemberKind.StaticGetter, HostMemberKind.StaticSetter);
        var readable = new HashSet<string>(StringComparer.Ordinal);
        bool hasGetters = false;

        // Name to method closure or getter id; a method wins over a property of the same name.
        lua.NewTable();
        foreach (var member in open.Where(m => m.Kind == getter))
        {
            lua.PushInteger(AddMember(member));
            lua.SetField(-2, member.Name);
            readable.Add(member.Name);
            hasGetters = true;
        }

        foreach (var member in open.Where(m => m.Kind == method))
        {
            PushClosure(calls.Call, AddMember(member));
            lua.SetField(-2, member.Name);
            readable.Add(member.Name);
        }

        string name = type.Name;
        int missing = AddMember(Fallback(type, instance
            ? (ref HostCall c, object? _) => throw new ScriptArgumentException($"'{name}' has no member '{LuaValues.KeyName(c.State, 2)}'")
            : (ref HostCall c, object? _) => throw new ScriptArgumentException($"'{name}' has no static member '{LuaValues.KeyName(c.State, 2)}'")));
        if (hasGetters)
        {
            PushClosure(calls.Index, missing, withTable: true);
        }
        else
        {
            lua.NewTable();
            PushClosure(calls.Call, missing);
            lua.SetField(-2, "__index");
            lua.SetMetaTable(-2);
        }

        lua.NewTable();
        foreach (var member in open.Where(m => m.Kind == setter))
        {
            lua.PushInteger(AddMember(member));
            lua.SetField(-2, member.Name);
        }

        int unsettable = AddMember(Fallback(type, instance
            ? (ref HostCall c, object? _) =>
            {
                string key = LuaValues.KeyName(c.State, 2);
                throw new ScriptArgumentException(readable.Contains(key) && NativeLua.lua_type(c.State, 2) == (int)LuaType.String
                    ? $"member '{key}' of '{name}' cannot be set"
                    : $"'{name}' has no member '{key}'");
            }
        : (ref HostCall c, object? _) => throw new ScriptArgumentException($"static member '{LuaValues.KeyName(c.State, 2)}' of '{name}' cannot be set")));
        PushClosure(calls.NewIndex, unsettable, withTable: true);
    }

    /// <summary>What answers a name a type does not have: its invoker only says so, reading the name from the stack.</summary>
    private static HostMember Fallback(HostType type, HostInvoker refuse) => new(type.ClrType, "?", HostMemberKind.Method, 0, 3, refuse, null);

    private int AddMember(HostMember member)
    {
        members.Add(member);
        return members.Count - 1;
    }

    /// <summary>
    /// A closure over <paramref name="function"/> naming member <paramref name="member"/> of this machine; with the
    /// table on top as third upvalue, which it takes. On the managed route the closure comes wrapped in the Lua
    /// function that raises its errors.
    /// </summary>
    private void PushClosure(IntPtr function, int member, bool withTable = false)
    {
        int below = 0;
        if (calls.RaisedInLua)
        {
            lua.RawGetInteger(LuaRegistry.Index, wrapper);
            below = 1;
        }

        lua.PushInteger(member);
        lua.PushLightUserData(machine);
        if (withTable)
        {
            lua.PushCopy(-3 - below);
            lua.Remove(-4 - below);
        }

        NativeLua.lua_pushcclosure(lua.Handle, function, withTable ? 3 : 2);
        if (calls.RaisedInLua)
        {
            CheckHelper(lua.PCall(1, 1, 0));
        }
    }

    private void CheckHelper(LuaStatus status)
    {
        if (status != LuaStatus.OK)
        {
            throw new InvalidOperationException("Lua bridge helper failed: " + LuaValues.ErrorText(lua, -1));
        }
    }
}
