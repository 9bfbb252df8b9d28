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

    private static readonly string[] TypeNames = ["nil", "boolean", "userdata", "number", "string", "table", "function", "userdata", "thread"];

    /// <summary>Handles held before the first release of unreferenced ones; after that, twice what was left.</summary>
    private const int ReleaseThreshold = 256;

    private readonly Lua _lua;
    private readonly LuaAlloc _allocator;
    private readonly LuaHookFunction _hook;
    private readonly IntPtr _hookPointer;
    private readonly GCHandle _self;
    private readonly LuaFunction _spentFunction;
    private readonly LuaFunction _charge;
    private readonly LuaFunction _write;
    private readonly LuaFunction _budgeted;
    private readonly IntPtr _state;
    private readonly ScriptLogLimiter _logLimiter;
    private readonly List<HostMember> _members = [];
    private readonly Dictionary<Type, HostTypeState> _registered = [];
    private readonly Dictionary<Type, HostTypeState?> _resolved = [];
    private readonly List<object?> _objects = [];
    private readonly Dictionary<object, int> _objectIds = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<int> _freeObjectIds = new();
    private readonly List<CallbackSlot> _callbackSlots = [];
    private readonly Stack<int> _freeCallbackSlots = new();
    private readonly int _helpers;
    private readonly int _objectCache;
    private readonly int _functionSlots;
    private readonly int _callbackMetatable;
    private readonly int _newType;
    private readonly int _newStatic;
    private readonly int _newEnvironment;
    private long _memoryUsed;
    private bool _scriptRunning;
    private int _depth;
    private long _instructionsUsed;
    private long _instructionLimit;
    private bool _spent;
    private bool _overTime;
    private long _timeLimitTicks;
    private TimeSpan _timeLimit;

    // Written by the main thread, read by the watchdog (and the other way round for _expiredId).
    private long _callId;
    private long _nextCallId;
    private long _deadline;
    private long _expiredId;

    private int _budgetEpoch;
    private int _releaseAt = ReleaseThreshold;
    private volatile bool _disposed;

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

        _allocator = Allocate;
        _hook = CountHook;
        _hookPointer = Marshal.GetFunctionPointerForDelegate(_hook);
        _spentFunction = Spent;
        _charge = Charge;
        _write = Write;
        _budgeted = Budgeted;
        _logLimiter = new ScriptLogLimiter(Log);
        _lua = new Lua(_allocator, IntPtr.Zero) { Encoding = Encoding.UTF8 };
        _state = _lua.Handle;

        // Weak: the native closures name this machine, but must not keep it from being collected and closed.
        _self = GCHandle.Alloc(this, GCHandleType.Weak);

        // The state must close while the allocator and host functions it calls back are still alive. Closing it
        // from the state's own finalizer could run after those delegates were collected (a native crash), so only
        // this machine closes it: in Dispose, or in its finalizer, which keeps everything it references alive.
        GC.SuppressFinalize(_lua);

        _lua.OpenBasicLibrary();
        _lua.OpenTableLibrary();
        _lua.OpenStringLibrary();
        _lua.OpenMathLibrary();
        _lua.OpenUTF8Library();
        _lua.OpenCoroutineLibrary();
        _lua.OpenOSLibrary();

        if (_lua.LoadBuffer(Encoding.UTF8.GetBytes(SandboxPrelude.Source), "=sandbox", "t") != LuaStatus.OK)
        {
            throw new InvalidOperationException("sandbox prelude: " + _lua.ToString(-1, false));
        }

        // The prelude's callback metatable calls a host callback through this member; what the script passes
        // besides the callback itself is ignored.
        PushClosure(ScriptCallLibrary.Call, AddMember(new HostMember(typeof(Action), "callback", HostMemberKind.Method, 0, int.MaxValue, static (ref HostCall _, object? self) => ((Action)self!)(), static o => o is Action)));
        _lua.PushCFunction(_spentFunction);
        _lua.PushCFunction(_charge);
        _lua.PushCFunction(_write);
        _lua.PushCFunction(_budgeted);
        _lua.PushString(SandboxPrelude.BudgetMessage);
        _lua.PushInteger(SandboxPrelude.SubjectCap);
        _lua.PushInteger(SandboxPrelude.PatternCap);
        _lua.PushInteger(SandboxPrelude.MatchSteps);
        _lua.PushInteger(HookInterval);
        _lua.PushInteger(SandboxPrelude.LoadCap);
        if (_lua.PCall(11, 1, 0) != LuaStatus.OK)
        {
            throw new InvalidOperationException("sandbox prelude: " + _lua.ToString(-1, false));
        }

        _helpers = _lua.Ref(LuaRegistry.Index);
        _objectCache = HelperReference("objects");
        _functionSlots = HelperReference("functions");
        _callbackMetatable = HelperReference("callback");
        _newType = HelperReference("newtype");
        _newStatic = HelperReference("newstatic");
        _newEnvironment = HelperReference("newenv");
        Globals = new ScriptTable(this, GlobalsReference());
        Register(ScriptDebug.Binding);

        // Installed once for the machine's life; coroutines inherit it from the thread that creates them.
        NativeLua.lua_sethook(_state, _hookPointer, NativeLua.MaskCount, HookInterval);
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
        get => _timeLimit;
        set
        {
            _timeLimit = value;
            _timeLimitTicks = (long)Math.Min(value.TotalSeconds * Stopwatch.Frequency, long.MaxValue / 4);
        }
    }

    public long MemoryUsed => _memoryUsed;

    public ScriptTable Globals { get; }

    /// <summary>Instructions charged to the last (or the running) call from the host, library work included.</summary>
    public long InstructionsUsed => _instructionsUsed;

    internal bool IsClosed => _disposed;

    /// <summary>Host objects currently handed to scripts.</summary>
    public int HostHandleCount => _objectIds.Count;

    /// <summary>Script functions currently held as host delegates.</summary>
    public int CallbackCount => _callbackSlots.Count - _freeCallbackSlots.Count;

    public ScriptTable NewTable()
    {
        CheckAlive();
        _lua.NewTable();
        return new ScriptTable(this, _lua.Ref(LuaRegistry.Index));
    }

    /// <summary>
    /// A fresh table whose unset names read through to the shared globals, which no script can change; the
    /// metatable is protected and held by no host handle. <c>_G</c> is the environment itself, and <c>load</c>
    /// gives loaded chunks this environment unless told otherwise.
    /// </summary>
    public ScriptTable NewEnvironment()
    {
        CheckAlive();
        int top = _lua.GetTop();
        _lua.RawGetInteger(LuaRegistry.Index, _newEnvironment);
        CheckHelper(_lua.PCall(0, 1, 0));
        var environment = new ScriptTable(this, _lua.Ref(LuaRegistry.Index));
        _lua.SetTop(top);
        return environment;
    }

    /// <summary>Runs a text chunk with <paramref name="environment"/> as its globals.</summary>
    /// <exception cref="ScriptException">Syntax or runtime error, spent budget or memory cap, with the machine's message.</exception>
    public void Run(string text, string chunkName, ScriptTable environment)
    {
        CheckAlive();
        int top = _lua.GetTop();
        try
        {
            if (_lua.LoadBuffer(Encoding.UTF8.GetBytes(text), chunkName, "t") != LuaStatus.OK)
            {
                throw new ScriptException(ErrorText(_lua, -1));
            }

            _lua.RawGetInteger(LuaRegistry.Index, environment.LiveReference);
            _lua.SetUpValue(-2, 1);
            CallProtected(_lua, 0, 0, top);
        }
        finally
        {
            _lua.SetTop(top);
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
        int top = _lua.GetTop();
        try
        {
            var state = new HostTypeState(type);
            if (members.Any(static m => m.HasSelf))
            {
                _lua.RawGetInteger(LuaRegistry.Index, _newType);
                _lua.PushString(type.Name);
                PushAccess(type, members, instance: true);
                CheckHelper(_lua.PCall(3, 1, 0));
                state.Metatable = _lua.Ref(LuaRegistry.Index);
            }

            if (members.Any(static m => !m.HasSelf))
            {
                _lua.RawGetInteger(LuaRegistry.Index, _newStatic);
                _lua.PushString(type.Name);
                PushAccess(type, members, instance: false);
                CheckHelper(_lua.PCall(3, 0, 0));
            }

            _registered[type.ClrType] = state;
            _resolved.Clear();
            return true;
        }
        finally
        {
            _lua.SetTop(top);
        }
    }

    /// <summary>
    /// Periodic maintenance: one garbage-collection step, then release of the host objects and script
    /// functions that nothing references any more (no script for the objects, no host delegate for the functions).
    /// </summary>
    public void Tick()
    {
        CheckAlive();
        _lua.GarbageCollector(LuaGC.Step, 0);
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
        if (!_disposed)
        {
            _disposed = true;
            _lua.Close();
            _self.Free();
        }
    }

    internal void SetField(ScriptTable table, string key, in ScriptArg value)
    {
        CheckAlive();
        int top = _lua.GetTop();
        try
        {
            _lua.RawGetInteger(LuaRegistry.Index, table.LiveReference);
            _lua.PushString(key);
            Push(_lua, value);
            _lua.RawSet(-3);
        }
        finally
        {
            _lua.SetTop(top);
        }
    }

    internal ScriptFunction? GetFunctionField(ScriptTable table, string key)
    {
        CheckAlive();
        if (RawField(table, key) == LuaType.Nil)
        {
            _lua.Pop(2);
            return null;
        }

        var function = new ScriptFunction(this, _lua.Ref(LuaRegistry.Index));
        _lua.Pop(1);
        return function;
    }

    internal string? GetStringField(ScriptTable table, string key)
    {
        CheckAlive();
        var type = RawField(table, key);
        string? value = type is LuaType.String or LuaType.Number ? _lua.ToString(-1, false) : null;
        _lua.Pop(2);
        return value;
    }

    internal double? GetNumberField(ScriptTable table, string key)
    {
        CheckAlive();
        double? value = RawField(table, key) == LuaType.Number ? _lua.ToNumber(-1) : null;
        _lua.Pop(2);
        return value;
    }

    internal bool? GetBooleanField(ScriptTable table, string key)
    {
        CheckAlive();
        bool? value = RawField(table, key) == LuaType.Boolean ? _lua.ToBoolean(-1) : null;
        _lua.Pop(2);
        return value;
    }

    internal bool HasField(ScriptTable table, string key)
    {
        CheckAlive();
        bool has = RawField(table, key) != LuaType.Nil;
        _lua.Pop(2);
        return has;
    }

    internal void SetMetatable(ScriptTable table, ScriptTable? metatable)
    {
        CheckAlive();
        _lua.RawGetInteger(LuaRegistry.Index, table.LiveReference);
        if (metatable is null)
        {
            _lua.PushNil();
        }
        else
        {
            _lua.RawGetInteger(LuaRegistry.Index, metatable.LiveReference);
        }

        _lua.SetMetaTable(-2);
        _lua.Pop(1);
    }

    internal void ReleaseReference(int reference)
    {
        if (!_disposed)
        {
            _lua.Unref(LuaRegistry.Index, reference);
        }
    }

    internal bool CallReference(int reference, int count, in ScriptArg a, in ScriptArg b)
    {
        CheckAlive();
        var state = _state;
        int top = NativeLua.lua_gettop(state);
        NativeLua.lua_rawgeti(state, NativeLua.RegistryIndex, reference);
        try
        {
            if (count > 0)
            {
                Push(_lua, a);
            }

            if (count > 1)
            {
                Push(_lua, b);
            }
        }
        catch (ScriptException)
        {
            NativeLua.lua_settop(state, top);
            throw;
        }

        CallProtected(_lua, count, 1, top);
        bool result = NativeLua.lua_toboolean(state, -1) != 0;
        NativeLua.lua_settop(state, top);
        return result;
    }

    internal void RunReference(int reference)
    {
        CheckAlive();
        var state = _state;
        int top = NativeLua.lua_gettop(state);
        NativeLua.lua_rawgeti(state, NativeLua.RegistryIndex, reference);
        CallProtected(_lua, 0, 0, top);
    }

    internal void CallSlot(int slot, int count, in ScriptArg a, in ScriptArg b)
    {
        CallReference(_callbackSlots[slot].Function, count, a, b);
    }

    internal double CallSlotForNumber(int slot, double a, double b)
    {
        CheckAlive();
        var state = _state;
        int top = NativeLua.lua_gettop(state);
        NativeLua.lua_rawgeti(state, NativeLua.RegistryIndex, _callbackSlots[slot].Function);
        NativeLua.lua_pushnumber(state, a);
        NativeLua.lua_pushnumber(state, b);
        CallProtected(_lua, 2, 1, top);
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
            lua.RawGetInteger(LuaRegistry.Index, _functionSlots);
            lua.PushCopy(index);
            if (lua.RawGet(-2) == LuaType.Number)
            {
                int existing = (int)lua.ToInteger(-1);
                if (_callbackSlots[existing].Callback.TryGetTarget(out var alive))
                {
                    return alive;
                }

                var revived = new ScriptCallback(this, existing);
                _callbackSlots[existing] = _callbackSlots[existing] with { Callback = new WeakReference<ScriptCallback>(revived) };
                return revived;
            }

            lua.Pop(1);
            int slot = _freeCallbackSlots.Count > 0 ? _freeCallbackSlots.Pop() : AddCallbackSlot();
            lua.PushCopy(index);
            int function = lua.Ref(LuaRegistry.Index);
            lua.PushCopy(index);
            lua.PushInteger(slot);
            lua.RawSet(-3);
            var callback = new ScriptCallback(this, slot);
            _callbackSlots[slot] = new CallbackSlot(function, new WeakReference<ScriptCallback>(callback));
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
        return (uint)id < (uint)_objects.Count ? _objects[id] : null;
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
        int top = _lua.GetTop();
        _lua.RawGetInteger(LuaRegistry.Index, _objectCache);
        for (int id = 0; id < _objects.Count; id++)
        {
            object? value = _objects[id];
            if (value is null)
            {
                continue;
            }

            if (_lua.RawGetInteger(-1, id) == LuaType.Nil)
            {
                _objectIds.Remove(value);
                _objects[id] = null;
                _freeObjectIds.Push(id);
            }

            _lua.Pop(1);
        }

        _lua.SetTop(top);
        _lua.RawGetInteger(LuaRegistry.Index, _functionSlots);
        for (int slot = 0; slot < _callbackSlots.Count; slot++)
        {
            var entry = _callbackSlots[slot];
            if (entry.Function == 0 || entry.Callback.TryGetTarget(out _))
            {
                continue;
            }

            _lua.RawGetInteger(LuaRegistry.Index, entry.Function);
            _lua.PushNil();
            _lua.RawSet(-3);
            _lua.Unref(LuaRegistry.Index, entry.Function);
            _callbackSlots[slot] = default;
            _freeCallbackSlots.Push(slot);
        }

        _lua.SetTop(top);
        _releaseAt = Math.Max(ReleaseThreshold, 2 * (HostHandleCount + CallbackCount));
    }

    /// <summary>
    /// Calls the function under the arguments on <paramref name="lua"/>'s stack. On failure the stack is cut back to
    /// <paramref name="top"/> and the machine's message thrown; a spent budget always gives the fixed message.
    /// </summary>
    private void CallProtected(Lua lua, int arguments, int results, int top)
    {
        bool outermost = _depth == 0;
        long outerLimit = 0, outerId = 0, outerDeadline = 0;
        if (outermost)
        {
            if (!StartCall())
            {
                NativeLua.lua_settop(lua.Handle, top);
                throw new ScriptException(_overTime ? SandboxPrelude.TimeMessage : SandboxPrelude.BudgetMessage);
            }
        }
        else
        {
            // A call from the host inside a script (a host callback, a timer): a share of what is left, so one
            // runaway callback fails alone while the script that called it goes on.
            outerLimit = _instructionLimit;
            outerId = _callId;
            outerDeadline = _deadline;
            _instructionLimit = _instructionsUsed + Math.Clamp(outerLimit - _instructionsUsed, 0, InstructionBudget / ShareDivisor);
            Volatile.Write(ref _deadline, Math.Min(outerDeadline, ScriptWatchdog.Now + _timeLimitTicks / ShareDivisor));
            Volatile.Write(ref _callId, ++_nextCallId);
        }

        bool wasRunning = _scriptRunning;
        _scriptRunning = true;
        _depth++;
        LuaStatus status;
        try
        {
            status = lua.PCall(arguments, results, 0);
        }
        finally
        {
            _depth--;
            _scriptRunning = wasRunning;
        }

        bool spent = _spent;
        bool overTime = _overTime;
        if (outermost)
        {
            if (spent)
            {
                RestoreHook(_state);
            }
        }
        else
        {
            bool outerSpent = _instructionsUsed >= outerLimit || ScriptWatchdog.Now > outerDeadline || Volatile.Read(ref _expiredId) == outerId;
            _instructionLimit = outerLimit;
            Volatile.Write(ref _deadline, outerDeadline);
            Volatile.Write(ref _callId, outerId);
            if (spent && !outerSpent)
            {
                _spent = false;
                _overTime = false;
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
        if (HostHandleCount + CallbackCount >= _releaseAt)
        {
            ReleaseUnreferenced();
        }

        if (SharedBudget.Depth > 0 && _budgetEpoch == SharedBudget.Epoch)
        {
            if (Volatile.Read(ref _expiredId) == _callId)
            {
                _overTime = true;
                _spent = true;
            }

            return !_spent && _instructionsUsed < _instructionLimit;
        }

        _budgetEpoch = SharedBudget.Depth > 0 ? SharedBudget.Epoch : 0;
        _instructionsUsed = 0;
        _instructionLimit = InstructionBudget;
        _spent = false;
        _overTime = false;
        Volatile.Write(ref _deadline, ScriptWatchdog.Now + _timeLimitTicks);
        Volatile.Write(ref _callId, ++_nextCallId);
        return true;
    }

    /// <summary>A spent budget left the main thread's hook raising; the next call needs the counting one back.</summary>
    private void RestoreHook(IntPtr state) => NativeLua.lua_sethook(state, _hookPointer, NativeLua.MaskCount, HookInterval);
}
