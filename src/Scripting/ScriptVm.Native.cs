using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KeraLua;

namespace Dogfight.Scripting;

// The functions native Lua calls back into: allocator, count hook, the prelude's helpers and the host members'
// dispatcher. None of them may throw or raise a Lua error.
public sealed partial class ScriptVm
{
    /// <summary>Called by the watchdog thread: flags the running call once the coarse clock passes its deadline.</summary>
    internal void CheckDeadline(long now)
    {
        long id = Volatile.Read(ref callId);
        long deadline = Volatile.Read(ref this.deadline);
        if (Volatile.Read(ref callId) == id && now > deadline && Volatile.Read(ref expiredId) != id)
        {
            // A call that has already ended is harmless to flag: the next one has another id.
            Volatile.Write(ref expiredId, id);
        }
    }

    /// <summary>Lua's way of writing a number, without asking Lua (which converts in place and allocates).</summary>
    internal static string NumberText(IntPtr state, int index)
    {
        if (NativeLua.lua_isinteger(state, index) != 0)
        {
            return NativeLua.lua_tointegerx(state, index, IntPtr.Zero).ToString(CultureInfo.InvariantCulture);
        }

        double value = NativeLua.lua_tonumberx(state, index, IntPtr.Zero);
        if (double.IsNaN(value))
        {
            return value < 0 || BitConverter.DoubleToInt64Bits(value) < 0 ? "-nan" : "nan";
        }

        if (double.IsInfinity(value))
        {
            return value > 0 ? "inf" : "-inf";
        }

        string text = value.ToString("G14", CultureInfo.InvariantCulture).Replace('E', 'e');
        return text.AsSpan().IndexOfAny('.', 'e') < 0 ? text + ".0" : text;
    }

    /// <summary>A string at <paramref name="index"/> (known to be one), decoded up to <paramref name="maxBytes"/>.</summary>
    internal static string StringAt(IntPtr state, int index, int maxBytes, out long length)
    {
        IntPtr bytes = NativeLua.lua_tolstring(state, index, out ulong size);
        length = (long)size;
        if (bytes == IntPtr.Zero)
        {
            return string.Empty;
        }

        return Marshal.PtrToStringUTF8(bytes, (int)Math.Min(size, (ulong)maxBytes));
    }

    private IntPtr Allocate(IntPtr userData, IntPtr pointer, UIntPtr oldSize, UIntPtr newSize)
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

    /// <summary><c>spent()</c>: true once the call's budget is gone; the thread then stops at its next instruction.</summary>
    private int Spent(IntPtr state)
    {
        NativeLua.lua_pushboolean(state, CheckBudget(state) ? 1 : 0);
        return 1;
    }

    /// <summary><c>charge(n)</c>: counts native work of a library function as <paramref name="state"/>'s instructions.</summary>
    private int Charge(IntPtr state)
    {
        double units = NativeLua.lua_tonumberx(state, 1, IntPtr.Zero);
        instructionsUsed += units >= long.MaxValue / 2 || double.IsNaN(units) ? long.MaxValue / 2 : Math.Max(0, (long)units);
        CheckBudget(state);
        return 0;
    }

    private int Write(IntPtr state)
    {
        bool wasRunning = scriptRunning;
        scriptRunning = false;
        try
        {
            if (NativeLua.lua_type(state, 1) == (int)LuaType.String)
            {
                string text = StringAt(state, 1, ScriptLogLimiter.MaxLineLength * 4, out long length);
                logLimiter.Write(ScriptLogLevel.Info, text, length, this, state);
            }
        }
        catch (Exception ex)
        {
            Log.Error("Lua print failed: " + ex.Message);
        }
        finally
        {
            scriptRunning = wasRunning;
        }

        return 0;
    }

    internal void WriteLog(ScriptLogLevel level, ref HostCall call)
    {
        string text = call.Text(1);
        logLimiter.Write(level, text, text.Length, this, call.State);
    }

    /// <summary>
    /// <c>budgeted(f, ...)</c>: calls f as pcall does, on a share of what is left of the budget, so a runaway f
    /// fails alone (a timer, one of many). What f spends is charged to the whole call all the same.
    /// </summary>
    private int Budgeted(IntPtr state)
    {
        int top = NativeLua.lua_gettop(state);
        if (top < 1)
        {
            NativeLua.lua_pushboolean(state, 0);
            PushStringUnchecked(state, "bad argument #1 to 'budgetpcall' (value expected)");
            return 2;
        }

        // Pushing our own answer must never meet the memory cap: that would raise over this frame.
        var lua = LuaOf(state);
        bool wasRunning = scriptRunning;
        scriptRunning = false;
        try
        {
            CallProtected(lua, top - 1, -1, 0);
            NativeLua.lua_pushboolean(state, 1);
            lua.Insert(1);
            return NativeLua.lua_gettop(state);
        }
        catch (ScriptException ex)
        {
            NativeLua.lua_settop(state, 0);
            NativeLua.lua_pushboolean(state, 0);
            PushStringUnchecked(state, ex.Message);
            return 2;
        }
        finally
        {
            scriptRunning = wasRunning;
        }
    }

    /// <summary>Where the script that called the running host function stands: "chunk:line", past the sandbox's own frames.</summary>
    internal string ScriptPosition(IntPtr state)
    {
        var lua = state == this.state ? this.lua : Lua.FromIntPtr(state)!;
        var info = new LuaDebug();
        for (int level = 1; level < 8 && lua.GetStack(level, ref info) != 0; level++)
        {
            if (lua.GetInfo("Sl", ref info) && info.ShortSource != "sandbox" && info.CurrentLine > 0)
            {
                return $"{info.ShortSource}:{info.CurrentLine}";
            }
        }

        return "a script";
    }

    /// <summary>The chunk name of the nearest script function below the running host function, or null from native code.</summary>
    internal string? CallerChunk(IntPtr state)
    {
        var lua = LuaOf(state);
        var info = new LuaDebug();
        for (int level = 1; level < 16 && lua.GetStack(level, ref info) != 0; level++)
        {
            if (lua.GetInfo("S", ref info) && info.What != "C" && info.ShortSource != "sandbox")
            {
                return info.Source;
            }
        }

        return null;
    }

    /// <summary>
    /// True when the nearest script function below the running host function (past C functions, the sandbox's own
    /// frames and functions that read no globals) runs in <paramref name="environment"/>: which script asked.
    /// </summary>
    internal bool CalledFrom(IntPtr state, ScriptTable environment)
    {
        if (environment.Vm != this)
        {
            return false;
        }

        var lua = LuaOf(state);
        var info = new LuaDebug();
        for (int level = 1; level < 16 && lua.GetStack(level, ref info) != 0; level++)
        {
            if (!lua.GetInfo("Sf", ref info))
            {
                continue;
            }

            // The function is on the stack now; its _ENV, if it has one, is the environment it runs in.
            int function = lua.GetTop();
            bool? found = null;
            if (info.What != "C" && info.ShortSource != "sandbox")
            {
                for (int n = 1; lua.GetUpValue(function, n) is { } name; n++)
                {
                    if (name == "_ENV")
                    {
                        lua.RawGetInteger(LuaRegistry.Index, environment.LiveReference);
                        found = lua.RawEqual(-1, -2);
                        lua.Pop(2);
                        break;
                    }

                    lua.Pop(1);
                }
            }

            lua.SetTop(function - 1);
            if (found is { } same)
            {
                return same;
            }
        }

        return false;
    }

    /// <summary>
    /// Where every host member's native closure lands: member <paramref name="member"/> of the machine whose handle is
    /// <paramref name="machine"/>, on the stack as the script called it. Gives the number of results, or -1 with the
    /// error message pushed, which the native side then raises.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    internal static int Dispatch(IntPtr state, long member, IntPtr machine)
    {
        if (GCHandle.FromIntPtr(machine).Target is ScriptVm vm && (ulong)member < (ulong)vm.members.Count)
        {
            return vm.Invoke(state, vm.members[(int)member]);
        }

        NativeLua.lua_settop(state, 0);
        NativeLua.lua_pushnil(state);
        return -1;
    }

    /// <summary>
    /// Runs one member: the arguments are the receiver (for instance members) and the script's arguments.
    /// </summary>
    private int Invoke(IntPtr state, HostMember member)
    {
        bool wasRunning = scriptRunning;
        scriptRunning = false;
        try
        {
            if (member.Kind != HostMemberKind.Method)
            {
                TrimAccess(state, member.Kind);
            }

            int top = NativeLua.lua_gettop(state);
            var call = new HostCall(this, state, member, top);
            object? self = null;
            if (member.HasSelf)
            {
                self = ToHostObject(state, 1);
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
            if (message.Length > MaxErrorLength)
            {
                message = message[..MaxErrorLength];
            }

            NativeLua.lua_settop(state, 0);
            PushStringUnchecked(state, Where(state) + message);
            return -1;
        }
        finally
        {
            scriptRunning = wasRunning;
        }
    }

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
        return new ScriptArgumentException($"calling '{member.Name}' on bad self ({ScriptNameOf(member.DeclaringType)} expected, got {TypeNameAt(state, 1)})");
    }

    /// <summary>"chunk:line: " of the script that called the running host function, as Lua's own errors begin; empty from native code.</summary>
    private string Where(IntPtr state)
    {
        var lua = LuaOf(state);
        var info = new LuaDebug();
        return lua.GetStack(1, ref info) != 0 && lua.GetInfo("Sl", ref info) && info.CurrentLine > 0
            ? $"{info.ShortSource}:{info.CurrentLine}: "
            : string.Empty;
    }
}
