using System.Runtime.InteropServices;
using System.Text;
using KeraLua;

namespace Dogfight.Scripting;

/// <summary>
/// One sandboxed Lua 5.4 virtual machine: base, table, string, math, utf8 and coroutine libraries plus four
/// time functions of os; text chunks only; a memory cap; an instruction budget and a time budget on every
/// call from the host (<see cref="ScriptBudget"/>); host objects as userdata (<see cref="HostHandles"/>) whose members
/// come from <see cref="HostType"/> tables built in code (<see cref="HostBindings"/>). Main thread only. No Lua error
/// ever unwinds a managed frame: host members raise their errors once the managed side has returned (natively or
/// from a Lua wrapper, by <see cref="HostCallRoute"/>), and a spent budget is raised by Lua's own native error function.
/// </summary>
public sealed class ScriptVm : IDisposable
{
    /// <summary>Longest string a host member accepts from a script, in bytes.</summary>
    public const int MaxHostString = 1 << 20;

    // Longest encoded host text pushed from a buffer on the stack.
    private const int StackPushBytes = 512;

    private readonly Lua lua;
    private readonly LuaAlloc allocator;
    private readonly GCHandle selfHandle;
    private readonly LuaFunction spentFunction;
    private readonly LuaFunction charge;
    private readonly LuaFunction write;
    private readonly LuaFunction budgeted;
    private readonly IntPtr state;
    private readonly ScriptLogLimiter logLimiter;
    private readonly HostHandles handles;
    private readonly int helpers;
    private readonly int callbackMetatable;
    private readonly int newType;
    private readonly int newStatic;
    private readonly int newEnvironment;
    private volatile bool disposed;

    /// <exception cref="InvalidOperationException">The native route asked for where its library is missing.</exception>
    public ScriptVm(ScriptVmOptions options)
    {
        Policy = options.Policy;
        Log = options.Log ?? NullScriptLog.Instance;
        HostCallFunctions calls;
        try
        {
            calls = ScriptCallLibrary.FunctionsOf(options.HostCalls ?? ScriptCallLibrary.DefaultRoute);
        }
        catch (InvalidOperationException)
        {
            // Nothing was made yet: there is nothing for the finalizer to close.
            GC.SuppressFinalize(this);
            throw;
        }

        Budget = new ScriptBudget(options);

        allocator = Budget.Allocate;
        spentFunction = Budget.Spent;
        charge = Budget.Charge;
        write = Write;
        budgeted = Budgeted;
        logLimiter = new ScriptLogLimiter(Log);
        lua = new Lua(allocator, IntPtr.Zero) { Encoding = Encoding.UTF8 };
        state = lua.Handle;

        // Weak: the closures name this machine, but must not keep it from being collected and closed.
        selfHandle = GCHandle.Alloc(this, GCHandleType.Weak);

        // The state must close while the allocator and host functions it calls back are still alive. Closing it
        // from the state's own finalizer could run after those delegates were collected (a native crash), so only
        // this machine closes it: in Dispose, or in its finalizer, which keeps everything it references alive.
#pragma warning disable CA1816 // the state's finalizer, not this machine's: the reason is just above
#pragma warning disable CA1816 // the state's finalizer, not this machine's: the reason is just above
        GC.SuppressFinalize(lua);
#pragma warning restore CA1816
#pragma warning restore CA1816

        lua.OpenBasicLibrary();
        lua.OpenTableLibrary();
        lua.OpenStringLibrary();
        lua.OpenMathLibrary();
        lua.OpenUTF8Library();
        lua.OpenCoroutineLibrary();
        lua.OpenOSLibrary();
        Bindings = new HostBindings(this, lua, calls, GCHandle.ToIntPtr(selfHandle));

        if (lua.LoadBuffer(Encoding.UTF8.GetBytes(SandboxPrelude.Source), "=sandbox", "t") != LuaStatus.OK)
        {
            throw new InvalidOperationException("sandbox prelude: " + lua.ToString(-1, false));
        }

        // The prelude's callback metatable calls a host callback through this member; what the script passes
        // besides the callback itself is ignored.
        Bindings.PushCall(new HostMember(typeof(Action), "callback", HostMemberKind.Method, 0, int.MaxValue, static (ref HostCall _, object? self) => ((Action)self!)(), static o => o is Action));
        lua.PushCFunction(spentFunction);
        lua.PushCFunction(charge);
        lua.PushCFunction(write);
        lua.PushCFunction(budgeted);
        lua.PushString(SandboxPrelude.BudgetMessage);
        lua.PushInteger(SandboxPrelude.SubjectCap);
        lua.PushInteger(SandboxPrelude.PatternCap);
        lua.PushInteger(SandboxPrelude.MatchSteps);
        lua.PushInteger(ScriptBudget.HookInterval);
        lua.PushInteger(SandboxPrelude.LoadCap);
        if (lua.PCall(11, 1, 0) != LuaStatus.OK)
        {
            throw new InvalidOperationException("sandbox prelude: " + lua.ToString(-1, false));
        }

        helpers = lua.Ref(LuaRegistry.Index);
        handles = new HostHandles(this, lua, HelperReference("objects"), HelperReference("functions"));
        callbackMetatable = HelperReference("callback");
        newType = HelperReference("newtype");
        newStatic = HelperReference("newstatic");
        newEnvironment = HelperReference("newenv");
        Globals = new ScriptTable(this, GlobalsReference());
        Register(ScriptDebug.Binding);

        Budget.Arm(state);
        ScriptWatchdog.Watch(this);
    }

    public ScriptPolicy Policy { get; }

    public IScriptLog Log { get; }

    /// <summary>How this machine's host members raise their errors.</summary>
    public HostCallRoute HostCalls => Bindings.Route;

    /// <summary>Lua instructions one call from the host may run.</summary>
    public long InstructionBudget
    {
        get => Budget.InstructionBudget;
        set => Budget.InstructionBudget = value;
    }

    /// <summary>Bytes the machine may hold while scripts run; host-side work may briefly pass it.</summary>
    public long MemoryLimit
    {
        get => Budget.MemoryLimit;
        set => Budget.MemoryLimit = value;
    }

    /// <summary>Wall time one call from the host may take, nested calls included.</summary>
    public TimeSpan TimeLimit
    {
        get => Budget.TimeLimit;
        set => Budget.TimeLimit = value;
    }

    public long MemoryUsed => Budget.MemoryUsed;

    public ScriptTable Globals { get; }

    /// <summary>Instructions charged to the last (or the running) call from the host, library work included.</summary>
    public long InstructionsUsed => Budget.InstructionsUsed;

    /// <summary>Host objects currently handed to scripts.</summary>
    public int HostHandleCount => handles.HostHandleCount;

    /// <summary>Script functions currently held as host delegates.</summary>
    public int CallbackCount => handles.CallbackCount;

    internal bool IsClosed => disposed;

    internal ScriptBudget Budget { get; }

    internal HostBindings Bindings { get; }

    /// <summary>The short texts this machine's scripts have handed the host, made once each.</summary>
    internal ScriptStrings Strings { get; } = new();

    public ScriptTable NewTable()
    {
        CheckAlive();
        lua.NewTable();
        return new ScriptTable(this, lua.Ref(LuaRegistry.Index));
    }

    /// <summary>
    /// A fresh table whose unset names read through to the shared globals, which no script can change; the
    /// metatable is protected and held by no host handle. <c>_G</c> is the environment itself, and <c>load</c>
    /// gives loaded chunks this environment unless told otherwise.
    /// </summary>
    public ScriptTable NewEnvironment()
    {
        CheckAlive();
        int top = lua.GetTop();
        lua.RawGetInteger(LuaRegistry.Index, newEnvironment);
        CheckHelper(lua.PCall(0, 1, 0));
        var environment = new ScriptTable(this, lua.Ref(LuaRegistry.Index));
        lua.SetTop(top);
        return environment;
    }

    /// <summary>Runs a text chunk with <paramref name="environment"/> as its globals.</summary>
    /// <exception cref="ScriptException">Syntax or runtime error, spent budget or memory cap, with the machine's message.</exception>
    public void Run(string text, string chunkName, ScriptTable environment)
    {
        CheckAlive();
        int top = lua.GetTop();
        try
        {
            if (lua.LoadBuffer(Encoding.UTF8.GetBytes(text), chunkName, "t") != LuaStatus.OK)
            {
                throw new ScriptException(LuaValues.ErrorText(lua, -1));
            }

            lua.RawGetInteger(LuaRegistry.Index, environment.LiveReference);
            lua.SetUpValue(-2, 1);
            CallProtected(lua, 0, 0, top);
        }
        finally
        {
            lua.SetTop(top);
        }
    }

    /// <summary>Opens a host type to scripts when the policy allows it; members on the exclusion list are left out.</summary>
    public bool Register(HostType type)
    {
        CheckAlive();
        if (!Policy.IsTypeAllowed(type.ClrType))
        {
            Log.Warning($"Lua binding {type.Name} is not on the allowlist");
            return false;
        }

        var open = type.Members.Where(m => !Policy.IsMemberExcluded(m.DeclaringType, m.Name)).ToList();
        int top = lua.GetTop();
        try
        {
            Bindings.Register(type, open, newType, newStatic);
            return true;
        }
        finally
        {
            lua.SetTop(top);
        }
    }

    /// <summary>
    /// Periodic maintenance: one garbage-collection step, then release of the host objects and script
    /// functions that nothing references any more (no script for the objects, no host delegate for the functions).
    /// </summary>
    public void Tick()
    {
        CheckAlive();
        lua.GarbageCollector(LuaGC.Step, 0);
        handles.ReleaseUnreferenced();
    }

    ~ScriptVm() => Close();

    public void Dispose()
    {
        Close();
        GC.SuppressFinalize(this);
    }

    /// <summary>Called by the watchdog thread: flags the running call once the coarse clock passes its deadline.</summary>
    internal void CheckDeadline(long now) => Budget.CheckDeadline(now);

    internal void SetField(ScriptTable table, string key, in ScriptArg value)
    {
        CheckAlive();
        int top = lua.GetTop();
        try
        {
            lua.RawGetInteger(LuaRegistry.Index, table.LiveReference);
            lua.PushString(key);
            Push(lua, value);
            lua.RawSet(-3);
        }
        finally
        {
            lua.SetTop(top);
        }
    }

    internal ScriptFunction? GetFunctionField(ScriptTable table, string key)
    {
        CheckAlive();
        if (RawField(table, key) == LuaType.Nil)
        {
            lua.Pop(2);
            return null;
        }

        var function = new ScriptFunction(this, lua.Ref(LuaRegistry.Index));
        lua.Pop(1);
        return function;
    }

    internal string? GetStringField(ScriptTable table, string key)
    {
        CheckAlive();
        var type = RawField(table, key);
        string? value = type is LuaType.String or LuaType.Number ? lua.ToString(-1, false) : null;
        lua.Pop(2);
        return value;
    }

    internal double? GetNumberField(ScriptTable table, string key)
    {
        CheckAlive();
        double? value = RawField(table, key) == LuaType.Number ? lua.ToNumber(-1) : null;
        lua.Pop(2);
        return value;
    }

    internal bool? GetBooleanField(ScriptTable table, string key)
    {
        CheckAlive();
        bool? value = RawField(table, key) == LuaType.Boolean ? lua.ToBoolean(-1) : null;
        lua.Pop(2);
        return value;
    }

    internal bool HasField(ScriptTable table, string key)
    {
        CheckAlive();
        bool has = RawField(table, key) != LuaType.Nil;
        lua.Pop(2);
        return has;
    }

    internal void SetMetatable(ScriptTable table, ScriptTable? metatable)
    {
        CheckAlive();
        lua.RawGetInteger(LuaRegistry.Index, table.LiveReference);
        if (metatable is null)
        {
            lua.PushNil();
        }
        else
        {
            lua.RawGetInteger(LuaRegistry.Index, metatable.LiveReference);
        }

        lua.SetMetaTable(-2);
        lua.Pop(1);
    }

    internal void ReleaseReference(int reference)
    {
        if (!disposed)
        {
            lua.Unref(LuaRegistry.Index, reference);
        }
    }

    internal bool CallReference(int reference, int count, in ScriptArg a, in ScriptArg b)
    {
        CheckAlive();
        var state = this.state;
        int top = NativeLua.lua_gettop(state);
        _ = NativeLua.lua_rawgeti(state, NativeLua.RegistryIndex, reference);
        try
        {
            if (count > 0)
            {
                Push(lua, a);
            }

            if (count > 1)
            {
                Push(lua, b);
            }
        }
        catch (ScriptException)
        {
            NativeLua.lua_settop(state, top);
            throw;
        }

        CallProtected(lua, count, 1, top);
        bool result = NativeLua.lua_toboolean(state, -1) != 0;
        NativeLua.lua_settop(state, top);
        return result;
    }

    internal void RunReference(int reference)
    {
        CheckAlive();
        var state = this.state;
        int top = NativeLua.lua_gettop(state);
        _ = NativeLua.lua_rawgeti(state, NativeLua.RegistryIndex, reference);
        CallProtected(lua, 0, 0, top);
    }

    internal void CallSlot(int slot, int count, in ScriptArg a, in ScriptArg b)
    {
        CallReference(handles.FunctionOf(slot), count, a, b);
    }

    internal double CallSlotForNumber(int slot, double a, double b)
    {
        CheckAlive();
        var state = this.state;
        int top = NativeLua.lua_gettop(state);
        _ = NativeLua.lua_rawgeti(state, NativeLua.RegistryIndex, handles.FunctionOf(slot));
        NativeLua.lua_pushnumber(state, a);
        NativeLua.lua_pushnumber(state, b);
        CallProtected(lua, 2, 1, top);
        bool isNumber = NativeLua.lua_type(state, -1) == (int)LuaType.Number;
        double value = NativeLua.lua_tonumberx(state, -1, IntPtr.Zero);
        NativeLua.lua_settop(state, top);
        return isNumber ? value : throw new ScriptException("callback did not return a number");
    }

    internal ScriptCallback CallbackFor(IntPtr state, int index) => handles.CallbackFor(LuaOf(state), index);

    internal object? ToHostObject(IntPtr state, int index) => handles.ToHostObject(state, index);

    internal string ScriptNameOf(Type type) => Bindings.ScriptNameOf(type);

    internal string TypeNameAt(IntPtr state, int index)
    {
        int type = NativeLua.lua_type(state, index);
        if (type == (int)LuaType.None)
        {
            return "no value";
        }

        if (type == (int)LuaType.Number && NativeLua.lua_isinteger(state, index) == 0 && double.IsNaN(NativeLua.lua_tonumberx(state, index, IntPtr.Zero)))
        {
            return "nan";
        }

        object? host = type == (int)LuaType.UserData ? ToHostObject(state, index) : null;
        return host is null ? LuaValues.TypeName(type) : host is Delegate ? "callback" : ScriptNameOf(host.GetType());
    }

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
                if (!handles.TryPushOwnFunction(lua, value.Value!))
                {
                    handles.Push(lua, value.Value!, Bindings.MetatableFor(value.Value!, callbackMetatable));
                }

                break;
            default:
                lua.PushNil();
                break;
        }
    }

    internal void WriteLog(ScriptLogLevel level, ref HostCall call)
    {
        string text = call.Text(1);
        logLimiter.Write(level, text, text.Length, this, call.State);
    }

    /// <summary>Where the script that called the running host function stands: "chunk:line", past the sandbox's own frames.</summary>
    internal string ScriptPosition(IntPtr state) => ScriptCaller.Position(LuaOf(state));

    /// <summary>The chunk name of the nearest script function below the running host function, or null from native code.</summary>
    internal string? CallerChunk(IntPtr state) => ScriptCaller.Chunk(LuaOf(state));

    /// <summary>True when the nearest script function below the running host function runs in <paramref name="environment"/>.</summary>
    internal bool CalledFrom(IntPtr state, ScriptTable environment) => environment.Vm == this && ScriptCaller.RunsIn(LuaOf(state), environment);

    /// <summary>
    /// The allocator lets host work pass the cap (a refusal there would unwind managed frames), so host strings
    /// are measured first: one that would take the machine past its cap is refused as the script's error.
    /// </summary>
    private unsafe void PushString(Lua lua, string text)
    {
        long memoryUsed = Budget.MemoryUsed;
        if (memoryUsed + ((long)text.Length * 3) + 64 > MemoryLimit)
        {
            long bytes = Encoding.UTF8.GetByteCount(text);
            if (memoryUsed + bytes + 64 > MemoryLimit)
            {
                // What scripts dropped still counts until it is collected, as Lua itself does before refusing.
                lua.GarbageCollector(LuaGC.Collect, 0);
                memoryUsed = Budget.MemoryUsed;
            }

            if (memoryUsed + bytes + 64 > MemoryLimit)
            {
                throw new ScriptException($"a host text of {bytes} bytes would pass the Lua memory cap ({MemoryLimit} bytes, {memoryUsed} in use)");
            }
        }

        // A short text is encoded on the stack (the Lua binding would make an array of it), so handing a script a
        // text makes no garbage.
        if (Encoding.UTF8.GetMaxByteCount(text.Length) <= StackPushBytes)
        {
            Span<byte> bytes = stackalloc byte[StackPushBytes];
            int length = Encoding.UTF8.GetBytes(text, bytes);
            fixed (byte* start = bytes)
            {
                _ = NativeLua.lua_pushlstring(lua.Handle, start, (nuint)length);
            }

            return;
        }

        lua.PushString(text);
    }

    /// <summary>A call from the host: handles scripts dropped are released first once they have piled up.</summary>
    private void CallProtected(Lua lua, int arguments, int results, int top)
    {
        // A machine nobody ticks (or ticks rarely) must not keep every object it ever saw.
        if (Budget.IsIdle)
        {
            handles.ReleaseIfGrown();
        }

        Budget.Call(lua, arguments, results, top);
    }

    private int Write(IntPtr state)
    {
        bool wasRunning = Budget.BeginHostWork();
        try
        {
            if (NativeLua.lua_type(state, 1) == (int)LuaType.String)
            {
                string text = LuaValues.StringAt(state, 1, ScriptLogLimiter.MaxLineLength * 4, out long length);
                logLimiter.Write(ScriptLogLevel.Info, text, length, this, state);
            }
        }
        catch (Exception ex)
        {
            Log.Error("Lua print failed: " + ex.Message);
        }
        finally
        {
            Budget.EndHostWork(wasRunning);
        }

        return 0;
    }

    /// <summary>
    /// <c>budgeted(f, ...)</c>: calls f as pcall does, on a share of what is left of the budget, so a runaway f
    /// fails alone (a timer, one of many). What f spends is charged to the whole call all the same.
    /// </summary>
    private int Budgeted(IntPtr state)
    {
        var lua = LuaOf(state);
        int top = NativeLua.lua_gettop(state);
        if (top < 1)
        {
            NativeLua.lua_pushboolean(state, 0);
            lua.PushString("bad argument #1 to 'budgetpcall' (value expected)");
            return 2;
        }

        // Pushing our own answer must never meet the memory cap: that would raise over this frame.
        bool wasRunning = Budget.BeginHostWork();
        try
        {
            Budget.Call(lua, top - 1, -1, 0);
            NativeLua.lua_pushboolean(state, 1);
            lua.Insert(1);
            return NativeLua.lua_gettop(state);
        }
        catch (ScriptException ex)
        {
            NativeLua.lua_settop(state, 0);
            NativeLua.lua_pushboolean(state, 0);
            lua.PushString(ex.Message);
            return 2;
        }
        finally
        {
            Budget.EndHostWork(wasRunning);
        }
    }

    private Lua LuaOf(IntPtr state) => state == this.state ? lua : Lua.FromIntPtr(state)!;

    private void Close()
    {
        if (!disposed)
        {
            disposed = true;
            lua.Close();
            selfHandle.Free();
        }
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

    private void CheckHelper(LuaStatus status)
    {
        if (status != LuaStatus.OK)
        {
            throw new InvalidOperationException("Lua bridge helper failed: " + LuaValues.ErrorText(lua, -1));
        }
    }

    private void CheckAlive() => ObjectDisposedException.ThrowIf(disposed, this);
}
