using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using KeraLua;

namespace Dogfight.Scripting;

/// <summary>
/// One sandboxed Lua 5.4 virtual machine: base, table, string, math, utf8 and coroutine libraries plus four
/// time functions of os; text chunks only; a memory cap; an instruction budget and a time budget on every
/// call from the host; host objects as userdata whose members come from <see cref="HostType"/> tables built in code.
/// Main thread only. No Lua error ever unwinds a managed frame: host functions return a failure marker
/// that Lua-side wrappers raise, and a spent budget is raised by Lua's own native error function.
/// </summary>
public sealed partial class ScriptVm : IDisposable
{
    /// <summary>Instructions between two budget checks; also what a new coroutine is charged, since it starts a fresh count.</summary>
    private const int HookInterval = 1000;

    /// <summary>Handles held before the first release of unreferenced ones; after that, twice what was left.</summary>
    private const int ReleaseThreshold = 256;

    private readonly Lua _lua;
    private readonly LuaAlloc _allocator;
    private readonly LuaHookFunction _hook;
    private readonly IntPtr _hookPointer;
    private readonly LuaFunction _invoke;
    private readonly LuaFunction _spent;
    private readonly LuaFunction _charge;
    private readonly LuaFunction _write;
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
    private long _memoryUsed;
    private bool _scriptRunning;
    private int _depth;
    private long _instructionsUsed;
    private bool _budgetSpent;
    private bool _overTime;
    private long _deadline;
    private int _releaseAt = ReleaseThreshold;
    private bool _disposed;

    public ScriptVm(ScriptVmOptions options)
    {
        Policy = options.Policy;
        InstructionBudget = options.InstructionBudget;
        MemoryLimit = options.MemoryLimit;
        TimeLimit = options.TimeLimit;
        Log = options.Log ?? NullScriptLog.Instance;
        _allocator = Allocate;
        _hook = CountHook;
        _hookPointer = Marshal.GetFunctionPointerForDelegate(_hook);
        _invoke = Invoke;
        _spent = Spent;
        _charge = Charge;
        _write = Write;
        _lua = new Lua(_allocator, IntPtr.Zero) { Encoding = Encoding.UTF8 };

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

        _lua.PushCFunction(_invoke);
        _lua.PushCFunction(_spent);
        _lua.PushCFunction(_charge);
        _lua.PushCFunction(_write);
        _lua.PushString(SandboxPrelude.BudgetMessage);
        _lua.PushInteger(SandboxPrelude.SubjectCap);
        _lua.PushInteger(SandboxPrelude.PatternCap);
        _lua.PushInteger(SandboxPrelude.MatchSteps);
        if (_lua.PCall(8, 1, 0) != LuaStatus.OK)
        {
            throw new InvalidOperationException("sandbox prelude: " + _lua.ToString(-1, false));
        }

        _helpers = _lua.Ref(LuaRegistry.Index);
        _objectCache = HelperReference("objects");
        _functionSlots = HelperReference("functions");
        _callbackMetatable = HelperReference("callback");
        _newType = HelperReference("newtype");
        _newStatic = HelperReference("newstatic");

        // Member 0: the prelude's callback metatable calls a host callback through it.
        _members.Add(new HostMember(typeof(Action), "callback", HostMemberKind.Method, 0, 0, static (ref HostCall _, object? self) => ((Action)self!)(), static o => o is Action));
        Globals = new ScriptTable(this, GlobalsReference());
        Register(ScriptDebug.Binding);
    }

    public ScriptPolicy Policy { get; }

    public IScriptLog Log { get; }

    /// <summary>Lua instructions one call from the host may run.</summary>
    public long InstructionBudget { get; set; }

    /// <summary>Bytes the machine may hold while scripts run; host-side work may briefly pass it.</summary>
    public long MemoryLimit { get; set; }

    /// <summary>Wall time one call from the host may take, nested calls included.</summary>
    public TimeSpan TimeLimit { get; set; }

    public long MemoryUsed => _memoryUsed;

    public ScriptTable Globals { get; }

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
    /// A fresh table whose unset names read through to the globals; the metatable is protected and held by no host handle.
    /// </summary>
    public ScriptTable NewEnvironment()
    {
        CheckAlive();
        _lua.NewTable();
        _lua.CreateTable(0, 2);
        _lua.PushGlobalTable();
        _lua.SetField(-2, "__index");
        _lua.PushBoolean(false);
        _lua.SetField(-2, "__metatable");
        _lua.SetMetaTable(-2);
        return new ScriptTable(this, _lua.Ref(LuaRegistry.Index));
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
            CallProtected(_lua, 0, 0);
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
                PushMemberTable(members, HostMemberKind.Method);
                PushMemberTable(members, HostMemberKind.Getter);
                PushMemberTable(members, HostMemberKind.Setter);
                CheckHelper(_lua.PCall(4, 1, 0));
                state.Metatable = _lua.Ref(LuaRegistry.Index);
            }

            if (members.Any(static m => !m.HasSelf))
            {
                _lua.RawGetInteger(LuaRegistry.Index, _newStatic);
                _lua.PushString(type.Name);
                PushMemberTable(members, HostMemberKind.StaticMethod);
                PushMemberTable(members, HostMemberKind.StaticGetter);
                PushMemberTable(members, HostMemberKind.StaticSetter);
                CheckHelper(_lua.PCall(4, 0, 0));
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
        var lua = _lua;
        int top = lua.GetTop();
        try
        {
            lua.RawGetInteger(LuaRegistry.Index, reference);
            PushArguments(lua, count, a, b);
            CallProtected(lua, count, 1);
            return lua.ToBoolean(-1);
        }
        finally
        {
            lua.SetTop(top);
        }
    }

    internal void CallSlot(int slot, int count, in ScriptArg a, in ScriptArg b)
    {
        CallReference(_callbackSlots[slot].Function, count, a, b);
    }

    internal double CallSlotForNumber(int slot, double a, double b)
    {
        CheckAlive();
        int top = _lua.GetTop();
        try
        {
            _lua.RawGetInteger(LuaRegistry.Index, _callbackSlots[slot].Function);
            _lua.PushNumber(a);
            _lua.PushNumber(b);
            CallProtected(_lua, 2, 1);
            return _lua.Type(-1) == LuaType.Number ? _lua.ToNumber(-1) : throw new ScriptException("callback did not return a number");
        }
        finally
        {
            _lua.SetTop(top);
        }
    }

    internal ScriptCallback CallbackFor(Lua lua, int index)
    {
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

    internal object? ToHostObject(Lua lua, int index)
    {
        if (lua.Type(index) != LuaType.UserData || lua.RawLen(index) != sizeof(int))
        {
            return null;
        }

        int id = Marshal.ReadInt32(lua.ToUserData(index));
        return (uint)id < (uint)_objects.Count ? _objects[id] : null;
    }

    internal string ScriptNameOf(Type type)
    {
        return Resolve(type)?.Type.Name ?? type.Name;
    }

    internal string TypeNameAt(Lua lua, int index)
    {
        var type = lua.Type(index);
        if (type == LuaType.None)
        {
            return "no value";
        }

        if (type == LuaType.Number && !lua.IsInteger(index) && double.IsNaN(lua.ToNumber(index)))
        {
            return "nan";
        }

        object? host = type == LuaType.UserData ? ToHostObject(lua, index) : null;
        return host is null ? lua.TypeName(type) : host is Delegate ? "callback" : ScriptNameOf(host.GetType());
    }

    private static string ErrorText(Lua lua, int index)
    {
        // Never through __tostring: an error object is the script's and could run code here.
        var type = lua.Type(index);
        return type is LuaType.String or LuaType.Number
            ? lua.ToString(index, false) ?? string.Empty
            : $"(error object is a {lua.TypeName(type)} value)";
    }

    private void PushArguments(Lua lua, int count, in ScriptArg a, in ScriptArg b)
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

    private void CallProtected(Lua lua, int arguments, int results)
    {
        bool outermost = _depth == 0;
        if (outermost)
        {
            // A machine nobody ticks (or ticks rarely) must not keep every object it ever saw: release
            // what scripts dropped once the handles have doubled since the last release.
            if (HostHandleCount + CallbackCount >= _releaseAt)
            {
                ReleaseUnreferenced();
            }

            _instructionsUsed = 0;
            _budgetSpent = false;
            _overTime = false;
            _deadline = Stopwatch.GetTimestamp() + (long)(TimeLimit.TotalSeconds * Stopwatch.Frequency);
            NativeLua.lua_sethook(lua.Handle, _hookPointer, NativeLua.MaskCount, HookInterval);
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

        bool spent = _budgetSpent;
        bool overTime = _overTime;
        if (outermost)
        {
            NativeLua.lua_sethook(lua.Handle, IntPtr.Zero, 0, 0);
            _budgetSpent = false;
        }

        if (status != LuaStatus.OK)
        {
            throw new ScriptException(overTime ? SandboxPrelude.TimeMessage
                : spent ? SandboxPrelude.BudgetMessage
                : status == LuaStatus.ErrMem ? "not enough memory"
                : ErrorText(lua, -1));
        }
    }
}
