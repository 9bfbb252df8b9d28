using System.Diagnostics;
using System.Runtime.InteropServices;
using KeraLua;

namespace Dogfight.Scripting;

/// <summary>
/// The limits of one machine's calls from the host: the instruction budget (a count hook installed once, plus the
/// library work the sandbox charges), the time budget (the watchdog flags a call past its deadline; the hook and the
/// allocator read the flag) and the memory cap (the machine's allocator). Once spent, a call cannot be resumed by
/// anything a script catches: every protected call, coroutine resume and load of the sandbox checks the flag on
/// return, and the error value is never seen. A call from the host made while a script runs (a host callback, a
/// timer) gets a share of what is left.
/// </summary>
internal sealed class ScriptBudget
{
    /// <summary>
    /// Instructions between two budget checks; also what a new coroutine is charged, since it starts a fresh count.
    /// Small enough that a few hundred instructions of the costliest kind (comparing two long strings) stay well
    /// inside a fraction of a second.
    /// </summary>
    public const int HookInterval = 100;

    /// <summary>A call made from the host while a script runs gets at most this fraction of the whole budget.</summary>
    public const int ShareDivisor = 4;

    private readonly LuaHookFunction hook;
    private readonly IntPtr hookPointer;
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

    // Scopes are numbered per thread, and a game's machines run on two: the one that readies the game, then the window's.
    private int budgetThread;

    public ScriptBudget(ScriptVmOptions options)
    {
        InstructionBudget = options.InstructionBudget;
        MemoryLimit = options.MemoryLimit;
        TimeLimit = options.TimeLimit;
        hook = CountHook;
        hookPointer = Marshal.GetFunctionPointerForDelegate(hook);
    }

    public long InstructionBudget { get; set; }

    public long MemoryLimit { get; set; }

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

    public long InstructionsUsed => instructionsUsed;

    /// <summary>No call from the host is running.</summary>
    public bool IsIdle => depth == 0;

    /// <summary>Installs the counting hook for the machine's life; coroutines inherit it from the thread that creates them.</summary>
    public void Arm(IntPtr state) => RestoreHook(state);

    /// <summary>
    /// Marks host work inside a script's call: the allocator then refuses nothing (a refusal would raise outside any
    /// protected call). Hand what it gives back to <see cref="EndHostWork"/>.
    /// </summary>
    public bool BeginHostWork()
    {
        bool wasRunning = scriptRunning;
        scriptRunning = false;
        return wasRunning;
    }

    public void EndHostWork(bool wasRunning) => scriptRunning = wasRunning;

    /// <summary>Called by the watchdog thread: flags the running call once the coarse clock passes its deadline.</summary>
    public void CheckDeadline(long now)
    {
        long id = Volatile.Read(ref callId);
        long deadline = Volatile.Read(ref this.deadline);
        if (Volatile.Read(ref callId) == id && now > deadline && Volatile.Read(ref expiredId) != id)
        {
            // A call that has already ended is harmless to flag: the next one has another id.
            Volatile.Write(ref expiredId, id);
        }
    }

    /// <summary>The machine's allocator: counts every block and refuses growth past the cap or a spent budget while a script runs.</summary>
    public IntPtr Allocate(IntPtr userData, IntPtr pointer, UIntPtr oldSize, UIntPtr newSize)
    {
        // With no block, oldSize tells the kind of object, not a size.
        long old = pointer == IntPtr.Zero ? 0 : (long)(ulong)oldSize;
        long size = (long)(ulong)newSize;
        if (size == 0)
        {
            if (pointer != IntPtr.Zero)
            {
                Marshal.FreeHGlobal(pointer);
                memoryUsed -= old;
            }

            return IntPtr.Zero;
        }

        // Only script work is refused: a refusal during host work would raise outside any protected call. Host
        // values are measured against the cap before they are pushed instead. A spent budget refuses all growth,
        // which stops library functions that allocate as they go without waiting for the next hook.
        if (scriptRunning && size > old)
        {
            if (spent || Volatile.Read(ref expiredId) == callId)
            {
                overTime |= !spent;
                spent = true;
                return IntPtr.Zero;
            }

            if (memoryUsed - old + size > MemoryLimit)
            {
                return IntPtr.Zero;
            }
        }

        IntPtr block = AllocateBlock(pointer, size);
        if (block == IntPtr.Zero && !scriptRunning)
        {
            // Native memory ran out during host work, where a refusal would unwind managed frames: give the
            // runtime one chance to hand memory back, and stop the process plainly if it cannot.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            block = AllocateBlock(pointer, size);
            if (block == IntPtr.Zero)
            {
                Environment.FailFast($"Lua: out of native memory ({size} bytes asked for during host work)");
            }
        }

        if (block != IntPtr.Zero)
        {
            memoryUsed += size - old;
        }

        return block;
    }

    /// <summary><c>spent()</c>: true once the call's budget is gone; the thread then stops at its next instruction.</summary>
    public int Spent(IntPtr state)
    {
        NativeLua.lua_pushboolean(state, CheckBudget(state) ? 1 : 0);
        return 1;
    }

    /// <summary><c>charge(n)</c>: counts native work of a library function as <paramref name="state"/>'s instructions.</summary>
    public int Charge(IntPtr state)
    {
        double units = NativeLua.lua_tonumberx(state, 1, IntPtr.Zero);
        instructionsUsed += units >= long.MaxValue / 2 || double.IsNaN(units) ? long.MaxValue / 2 : Math.Max(0, (long)units);
        CheckBudget(state);
        return 0;
    }

    /// <summary>
    /// Calls the function under the arguments on <paramref name="lua"/>'s stack. On failure the stack is cut back to
    /// <paramref name="top"/> and the machine's message thrown; a spent budget always gives the fixed message.
    /// </summary>
    public void Call(Lua lua, int arguments, int results, int top)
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
                RestoreHook(lua.Handle);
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
                : LuaValues.ErrorText(lua, -1);
            NativeLua.lua_settop(lua.Handle, top);
            throw new ScriptException(message);
        }
    }

    private static IntPtr AllocateBlock(IntPtr pointer, long size)
    {
        try
        {
            return pointer == IntPtr.Zero ? Marshal.AllocHGlobal((nint)size) : Marshal.ReAllocHGlobal(pointer, (nint)size);
        }
        catch (OutOfMemoryException)
        {
            return IntPtr.Zero;
        }
    }

    private void CountHook(IntPtr state, IntPtr debug)
    {
        if (depth == 0)
        {
            return;
        }

        instructionsUsed += HookInterval;
        CheckBudget(state);
    }

    /// <summary>Spends the budget when the call is past either limit (or already spent, on another thread).</summary>
    private bool CheckBudget(IntPtr state)
    {
        if (depth == 0)
        {
            return false;
        }

        bool expired = Volatile.Read(ref expiredId) == callId;
        if (spent || expired || instructionsUsed >= instructionLimit)
        {
            overTime |= expired && !spent;
            spent = true;

            // Lua's own error function as the hook: the next instruction of this thread raises, natively.
            NativeLua.lua_sethook(state, NativeLua.RaiseError, NativeLua.MaskCount, 1);
            return true;
        }

        return false;
    }

    /// <summary>
    /// Starts the budget of a call from the host: a fresh one, or, inside a <see cref="SharedBudget"/> scope, the
    /// one its first call started. False when that shared budget is already spent.
    /// </summary>
    private bool StartCall()
    {
        if (SharedBudget.Depth > 0 && budgetEpoch == SharedBudget.Epoch && budgetThread == Environment.CurrentManagedThreadId)
        {
            if (Volatile.Read(ref expiredId) == callId)
            {
                overTime = true;
                spent = true;
            }

            return !spent && instructionsUsed < instructionLimit;
        }

        budgetEpoch = SharedBudget.Depth > 0 ? SharedBudget.Epoch : 0;
        budgetThread = Environment.CurrentManagedThreadId;
        instructionsUsed = 0;
        instructionLimit = InstructionBudget;
        spent = false;
        overTime = false;
        Volatile.Write(ref deadline, ScriptWatchdog.Now + timeLimitTicks);
        Volatile.Write(ref callId, ++nextCallId);
        return true;
    }

    /// <summary>A spent budget left the thread's hook raising; the next call needs the counting one back.</summary>
    private void RestoreHook(IntPtr state) => NativeLua.lua_sethook(state, hookPointer, NativeLua.MaskCount, HookInterval);
}
