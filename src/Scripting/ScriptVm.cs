using System.Collections.Immutable;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using KeraLua;

namespace Dogfight.Scripting;

/// <summary>
/// One sandboxed Lua 5.4 virtual machine: base, table, string, math, utf8 and coroutine libraries plus four
/// time functions of os; text chunks only; a memory cap; an instruction budget and a time budget on every
/// call from the host; host objects as userdata whose members come from <see cref="HostType"/> tables built in code.
/// Main thread only. No Lua error ever unwinds a managed frame: host members are closures of a small native
/// function (<see cref="ScriptCallLibrary"/>) that raises the error the managed side reports once that side has
/// returned, and a spent budget is raised by Lua's own native error function.
/// </summary>
/// <remarks>
/// The budgets: the count hook is installed once and counts instructions; library functions that loop natively
/// charge their work to the same count; a watchdog thread flags a call past its deadline, and the hook and the
/// allocator read that flag. Once spent, a call cannot be resumed by anything a script catches: every protected
/// call, coroutine resume and load of the sandbox checks the flag on return, and the error value is never seen.
/// A call from the host made while a script runs (a host callback, a timer) gets a share of what is left.
/// </remarks>
public sealed partial class ScriptVm : IDisposable
{
    /// <summary>
    /// Instructions between two budget checks; also what a new coroutine is charged, since it starts a fresh count.
    /// Small enough that a few hundred instructions of the costliest kind (comparing two long strings) stay well
    /// inside a fraction of a second.
    /// </summary>
    internal const int HookInterval = 100;

    /// <summary>A call made from the host while a script runs gets at most this fraction of the whole budget.</summary>
    internal const int ShareDivisor = 4;

    /// <summary>Longest string a host member accepts from a script, in bytes.</summary>
    public const int MaxHostString = 1 << 20;

    /// <summary>Longest error message a host member hands back to a script.</summary>
    private const int MaxErrorLength = 1024;

    private static readonly ImmutableArray<string> TypeNames = ["nil", "boolean", "userdata", "number", "string", "table", "function", "userdata", "thread"];

    /// <summary>Handles held before the first release of unreferenced ones; after that, twice what was left.</summary>
    private const int ReleaseThreshold = 256;

    private readonly Lua lua;
    private readonly LuaAlloc allocator;
    private readonly LuaHookFunction hook;
    private readonly IntPtr hookPointer;
    private readonly GCHandle selfHandle;
    private readonly LuaFunction spentFunction;
    private readonly LuaFunction charge;
    private readonly LuaFunction write;
    private readonly LuaFunction budgeted;
    private readonly IntPtr state;
    private readonly ScriptLogLimiter logLimiter;
    private readonly List<HostMember> members = [];
    private readonly Dictionary<Type, HostTypeState> registered = [];
    private readonly Dictionary<Type, HostTypeState?> resolved = [];
    private readonly List<object?> objects = [];
    private readonly Dictionary<object, int> objectIds = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<int> freeObjectIds = new();
    private readonly List<CallbackSlot> callbackSlots = [];
    private readonly Stack<int> freeCallbackSlots = new();
    private readonly int helpers;
    private readonly int objectCache;
    private readonly int functionSlots;
    private readonly int callbackMetatable;
    private readonly int newType;
    private readonly int newStatic;
    private readonly int newEnvironment;
    private long memoryUsed;
    private bool scriptRunning;
    private int depth;
    private long instructionsUsed;
    private long instructionLimit;
    private bool spent;
    private bool overTime;
    private long timeLimitTicks;
    private TimeSpan timeLimit;

    // Written by the main thread, read by the watchdog (and the other way round for expiredId).
    private long callId;
    private long nextCallId;
    private long deadline;
    private long expiredId;

    private int budgetEpoch;
    private int releaseAt = ReleaseThreshold;
    private volatile bool disposed;

    public ScriptVm(ScriptVmOptions options)
    {
        Policy = options.Policy;
        InstructionBudget = options.InstructionBudget;
        MemoryLimit = options.MemoryLimit;
        TimeLimit = options.TimeLimit;
        Log = options.Log ?? NullScriptLog.Instance;
        if (ScriptCallLibrary.Problem is { } problem)
        {
            throw new InvalidOperationException("Lua: " + problem);
        }

        allocator = Allocate;
        hook = CountHook;
        hookPointer = Marshal.GetFunctionPointerForDelegate(hook);
        spentFunction = Spent;
        charge = Charge;
        write = Write;
        budgeted = Budgeted;
        logLimiter = new ScriptLogLimiter(Log);
        lua = new Lua(allocator, IntPtr.Zero) { Encoding = Encoding.UTF8 };
        state = lua.Handle;

        // Weak: the native closures name this machine, but must not keep it from being collected and closed.
        selfHandle = GCHandle.Alloc(this, GCHandleType.Weak);

        // The state must close while the allocator and host functions it calls back are still alive. Closing it
        // from the state's own finalizer could run after those delegates were collected (a native crash), so only
        // this machine closes it: in Dispose, or in its finalizer, which keeps everything it references alive.
#pragma warning disable CA1816 // the state's finalizer, not this machine's: the reason is just above
        GC.SuppressFinalize(lua);
#pragma warning restore CA1816

        lua.OpenBasicLibrary();
        lua.OpenTableLibrary();
        lua.OpenStringLibrary();
        lua.OpenMathLibrary();
        lua.OpenUTF8Library();
        lua.OpenCoroutineLibrary();
        lua.OpenOSLibrary();

        if (lua.LoadBuffer(Encoding.UTF8.GetBytes(SandboxPrelude.Source), "=sandbox", "t") != LuaStatus.OK)
        {
            throw new InvalidOperationException("sandbox prelude: " + lua.ToString(-1, false));
        }

        // The prelude's callback metatable calls a host callback through this member; what the script passes
        // besides the callback itself is ignored.
        PushClosure(ScriptCallLibrary.Call, AddMember(new HostMember(typeof(Action), "callback", HostMemberKind.Method, 0, int.MaxValue, static (ref HostCall _, object? self) => ((Action)self!)(), static o => o is Action)));
        lua.PushCFunction(spentFunction);
        lua.PushCFunction(charge);
        lua.PushCFunction(write);
        lua.PushCFunction(budgeted);
        lua.PushString(SandboxPrelude.BudgetMessage);
        lua.PushInteger(SandboxPrelude.SubjectCap);
        lua.PushInteger(SandboxPrelude.PatternCap);
        lua.PushInteger(SandboxPrelude.MatchSteps);
        lua.PushInteger(HookInterval);
        lua.PushInteger(SandboxPrelude.LoadCap);
        if (lua.PCall(11, 1, 0) != LuaStatus.OK)
        {
            throw new InvalidOperationException("sandbox prelude: " + lua.ToString(-1, false));
        }

        helpers = lua.Ref(LuaRegistry.Index);
        objectCache = HelperReference("objects");
        functionSlots = HelperReference("functions");
        callbackMetatable = HelperReference("callback");
        newType = HelperReference("newtype");
        newStatic = HelperReference("newstatic");
        newEnvironment = HelperReference("newenv");
        Globals = new ScriptTable(this, GlobalsReference());
        Register(ScriptDebug.Binding);

        // Installed once for the machine's life; coroutines inherit it from the thread that creates them.
        NativeLua.lua_sethook(state, hookPointer, NativeLua.MaskCount, HookInterval);
        ScriptWatchdog.Watch(this);
    }

    public ScriptPolicy Policy { get; }

    public IScriptLog Log { get; }

    /// <summary>Lua instructions one call from the host may run.</summary>
    public long InstructionBudget { get; set; }

    /// <summary>Bytes the machine may hold while scripts run; host-side work may briefly pass it.</summary>
    public long MemoryLimit { get; set; }

    /// <summary>Wall time one call from the host may take, nested calls included.</summary>
    public TimeSpan TimeLimit
    {
        get => timeLimit;
        set
        {
            timeLimit = value;
            timeLimitTicks = (long)Math.Min(value.TotalSeconds * Stopwatch.Frequency, long.MaxValue / 4);
        }
    }

    public long MemoryUsed => memoryUsed;

    public ScriptTable Globals { get; }

    /// <summary>Instructions charged to the last (or the running) call from the host, library work included.</summary>
    public long InstructionsUsed => instructionsUsed;

    internal bool IsClosed => disposed;

    /// <summary>Host objects currently handed to scripts.</summary>
    public int HostHandleCount => objectIds.Count;

    /// <summary>Script functions currently held as host delegates.</summary>
    public int CallbackCount => callbackSlots.Count - freeCallbackSlots.Count;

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
                throw new ScriptException(ErrorText(lua, -1));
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

        var members = type.Members.Where(m => !Policy.IsMemberExcluded(m.DeclaringType, m.Name)).ToList();
        int top = lua.GetTop();
        try
        {
            var state = new HostTypeState(type);
            if (members.Any(static m => m.HasSelf))
            {
                lua.RawGetInteger(LuaRegistry.Index, newType);
                lua.PushString(type.Name);
                PushAccess(type, members, instance: true);
                CheckHelper(lua.PCall(3, 1, 0));
                state.Metatable = lua.Ref(LuaRegistry.Index);
            }

            if (members.Any(static m => !m.HasSelf))
            {
                lua.RawGetInteger(LuaRegistry.Index, newStatic);
                lua.PushString(type.Name);
                PushAccess(type, members, instance: false);
                CheckHelper(lua.PCall(3, 0, 0));
            }

            registered[type.ClrType] = state;
            resolved.Clear();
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
        ReleaseUnreferenced();
    }

    ~ScriptVm() => Close();

    public void Dispose()
    {
        Close();
        GC.SuppressFinalize(this);
    }

    private void Close()
    {
        if (!disposed)
        {
            disposed = true;
            lua.Close();
            selfHandle.Free();
        }
    }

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
        CallReference(callbackSlots[slot].Function, count, a, b);
    }

    internal double CallSlotForNumber(int slot, double a, double b)
    {
        CheckAlive();
        var state = this.state;
        int top = NativeLua.lua_gettop(state);
        _ = NativeLua.lua_rawgeti(state, NativeLua.RegistryIndex, callbackSlots[slot].Function);
        NativeLua.lua_pushnumber(state, a);
        NativeLua.lua_pushnumber(state, b);
        CallProtected(lua, 2, 1, top);
        bool isNumber = NativeLua.lua_type(state, -1) == (int)LuaType.Number;
        double value = NativeLua.lua_tonumberx(state, -1, IntPtr.Zero);
        NativeLua.lua_settop(state, top);
        return isNumber ? value : throw new ScriptException("callback did not return a number");
    }

    internal ScriptCallback CallbackFor(IntPtr state, int index)
    {
        var lua = LuaOf(state);
        int top = lua.GetTop();
        try
        {
            lua.RawGetInteger(LuaRegistry.Index, functionSlots);
            lua.PushCopy(index);
            if (lua.RawGet(-2) == LuaType.Number)
            {
                int existing = (int)lua.ToInteger(-1);
                if (callbackSlots[existing].Callback.TryGetTarget(out var alive))
                {
                    return alive;
                }

                var revived = new ScriptCallback(this, existing);
                callbackSlots[existing] = callbackSlots[existing] with { Callback = new WeakReference<ScriptCallback>(revived) };
                return revived;
            }

            lua.Pop(1);
            int slot = freeCallbackSlots.Count > 0 ? freeCallbackSlots.Pop() : AddCallbackSlot();
            lua.PushCopy(index);
            int function = lua.Ref(LuaRegistry.Index);
            lua.PushCopy(index);
            lua.PushInteger(slot);
            lua.RawSet(-3);
            var callback = new ScriptCallback(this, slot);
            callbackSlots[slot] = new CallbackSlot(function, new WeakReference<ScriptCallback>(callback));
            return callback;
        }
        finally
        {
            lua.SetTop(top);
        }
    }

    internal unsafe object? ToHostObject(IntPtr state, int index)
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

    internal string ScriptNameOf(Type type)
    {
        return Resolve(type)?.Type.Name ?? type.Name;
    }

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
        return host is null ? TypeNames[type] : host is Delegate ? "callback" : ScriptNameOf(host.GetType());
    }

    private static string ErrorText(Lua lua, int index)
    {
        // Never through __tostring: an error object is the script's and could run code here.
        // Numbers are formatted here: Lua would convert them in place, which allocates and may fail.
        var type = lua.Type(index);
        return type switch
        {
            LuaType.String => lua.ToString(index, false) ?? string.Empty,
            LuaType.Number => NumberText(lua.Handle, index),
            _ => $"(error object is a {lua.TypeName(type)} value)",
        };
    }

    private void ReleaseUnreferenced()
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

    /// <summary>
    /// Calls the function under the arguments on <paramref name="lua"/>'s stack. On failure the stack is cut back to
    /// <paramref name="top"/> and the machine's message thrown; a spent budget always gives the fixed message.
    /// </summary>
    private void CallProtected(Lua lua, int arguments, int results, int top)
    {
        bool outermost = depth == 0;
        long outerLimit = 0, outerId = 0, outerDeadline = 0;
        if (outermost)
        {
            if (!StartCall())
            {
                NativeLua.lua_settop(lua.Handle, top);
                throw new ScriptException(this.overTime ? SandboxPrelude.TimeMessage : SandboxPrelude.BudgetMessage);
            }
        }
        else
        {
            // A call from the host inside a script (a host callback, a timer): a share of what is left, so one
            // runaway callback fails alone while the script that called it goes on.
            outerLimit = instructionLimit;
            outerId = callId;
            outerDeadline = deadline;
            instructionLimit = instructionsUsed + Math.Clamp(outerLimit - instructionsUsed, 0, InstructionBudget / ShareDivisor);
            Volatile.Write(ref deadline, Math.Min(outerDeadline, ScriptWatchdog.Now + timeLimitTicks / ShareDivisor));
            Volatile.Write(ref callId, ++nextCallId);
        }

        bool wasRunning = scriptRunning;
        scriptRunning = true;
        depth++;
        LuaStatus status;
        try
        {
            status = lua.PCall(arguments, results, 0);
        }
        finally
        {
            depth--;
            scriptRunning = wasRunning;
        }

        bool spent = this.spent;
        bool overTime = this.overTime;
        if (outermost)
        {
            if (spent)
            {
                RestoreHook(state);
            }
        }
        else
        {
            bool outerSpent = instructionsUsed >= outerLimit || ScriptWatchdog.Now > outerDeadline || Volatile.Read(ref expiredId) == outerId;
            instructionLimit = outerLimit;
            Volatile.Write(ref deadline, outerDeadline);
            Volatile.Write(ref callId, outerId);
            if (spent && !outerSpent)
            {
                this.spent = false;
                this.overTime = false;
                RestoreHook(lua.Handle);
            }
        }

        if (status != LuaStatus.OK || spent)
        {
            string message = spent ? (overTime ? SandboxPrelude.TimeMessage : SandboxPrelude.BudgetMessage)
                : status == LuaStatus.ErrMem ? "not enough memory"
                : ErrorText(lua, -1);
            NativeLua.lua_settop(lua.Handle, top);
            throw new ScriptException(message);
        }
    }

    /// <summary>
    /// Starts the budget of a call from the host: a fresh one, or, inside a <see cref="SharedBudget"/> scope, the
    /// one its first call started. False when that shared budget is already spent.
    /// </summary>
    private bool StartCall()
    {
        // A machine nobody ticks (or ticks rarely) must not keep every object it ever saw: release
        // what scripts dropped once the handles have doubled since the last release.
        if (HostHandleCount + CallbackCount >= releaseAt)
        {
            ReleaseUnreferenced();
        }

        if (SharedBudget.Depth > 0 && budgetEpoch == SharedBudget.Epoch)
        {
            if (Volatile.Read(ref expiredId) == callId)
            {
                overTime = true;
                spent = true;
            }

            return !spent && instructionsUsed < instructionLimit;
        }

        budgetEpoch = SharedBudget.Depth > 0 ? SharedBudget.Epoch : 0;
        instructionsUsed = 0;
        instructionLimit = InstructionBudget;
        spent = false;
        overTime = false;
        Volatile.Write(ref deadline, ScriptWatchdog.Now + timeLimitTicks);
        Volatile.Write(ref callId, ++nextCallId);
        return true;
    }

    /// <summary>A spent budget left the main thread's hook raising; the next call needs the counting one back.</summary>
    private void RestoreHook(IntPtr state) => NativeLua.lua_sethook(state, hookPointer, NativeLua.MaskCount, HookInterval);
}
