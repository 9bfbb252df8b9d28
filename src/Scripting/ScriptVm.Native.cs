using System.Diagnostics;
using System.Runtime.InteropServices;
using KeraLua;

namespace Dogfight.Scripting;

// The functions native Lua calls back into: allocator, count hook and the host functions the prelude wraps.
// None of them may throw or raise a Lua error.
public sealed partial class ScriptVm
{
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
                _memoryUsed -= old;
            }

            return IntPtr.Zero;
        }

        // Only script work is refused: a refusal during host work would raise outside any protected call.
        if (_scriptRunning && size > old && _memoryUsed - old + size > MemoryLimit)
        {
            return IntPtr.Zero;
        }

        IntPtr block;
        try
        {
            block = pointer == IntPtr.Zero ? Marshal.AllocHGlobal((nint)size) : Marshal.ReAllocHGlobal(pointer, (nint)size);
        }
        catch (OutOfMemoryException)
        {
            return IntPtr.Zero;
        }

        _memoryUsed += size - old;
        return block;
    }

    private void CountHook(IntPtr state, IntPtr debug)
    {
        if (_depth == 0)
        {
            return;
        }

        _instructionsUsed += HookInterval;
        if (_instructionsUsed >= InstructionBudget)
        {
            SpendBudget(state);
        }
        else if (Stopwatch.GetTimestamp() > _deadline)
        {
            _overTime = true;
            SpendBudget(state);
        }
    }

    private void SpendBudget(IntPtr state)
    {
        _budgetSpent = true;
        NativeLua.lua_sethook(state, NativeLua.RaiseError, NativeLua.MaskCount, 1);
    }

    private int Spent(IntPtr state)
    {
        Lua.FromIntPtr(state)!.PushBoolean(_budgetSpent);
        return 1;
    }

    private int Charge(IntPtr state)
    {
        _instructionsUsed += HookInterval;
        if (_depth > 0 && _instructionsUsed >= InstructionBudget)
        {
            SpendBudget(state);
        }

        return 0;
    }

    private int Write(IntPtr state)
    {
        bool wasRunning = _scriptRunning;
        _scriptRunning = false;
        try
        {
            Log.Info(Lua.FromIntPtr(state)!.ToString(1, false) ?? string.Empty);
        }
        catch (Exception ex)
        {
            Log.Error("Lua print failed: " + ex.Message);
        }
        finally
        {
            _scriptRunning = wasRunning;
        }

        return 0;
    }

    /// <summary>
    /// Every bound member goes through here: argument 1 is the member's id, then the receiver and the
    /// script's arguments. Answers (true, result) or (false, message); the prelude's wrapper raises the message.
    /// </summary>
    private int Invoke(IntPtr state)
    {
        var lua = state == _lua.Handle ? _lua : Lua.FromIntPtr(state)!;
        bool wasRunning = _scriptRunning;
        _scriptRunning = false;
        int top = lua.GetTop();
        try
        {
            int id = top >= 1 && lua.IsInteger(1) ? (int)lua.ToInteger(1) : -1;
            if ((uint)id >= (uint)_members.Count)
            {
                throw new ScriptArgumentException("bad host call");
            }

            var member = _members[id];
            var call = new HostCall(this, lua, member, top);
            object? self = null;
            if (member.SelfCheck is { } check)
            {
                self = ToHostObject(lua, 2);
                if (self is null || !check(self))
                {
                    string expected = ScriptNameOf(member.DeclaringType);
                    throw new ScriptArgumentException($"calling '{member.Name}' on bad self ({expected} expected, got {TypeNameAt(lua, 2)})");
                }
            }

            call.CheckCount();
            member.Invoker(ref call, self);
            var result = call.Result;
            lua.SetTop(top);
            lua.PushBoolean(true);
            Push(lua, result);
            return 2;
        }
        catch (Exception ex)
        {
            lua.SetTop(top);
            lua.PushBoolean(false);
            lua.PushString(ex is ScriptArgumentException or ScriptException ? ex.Message : $"'{MemberName(lua)}' failed: {ex.Message}");
            return 2;
        }
        finally
        {
            _scriptRunning = wasRunning;
        }
    }

    private string MemberName(Lua lua)
    {
        int id = lua.IsInteger(1) ? (int)lua.ToInteger(1) : -1;
        return (uint)id < (uint)_members.Count ? _members[id].Name : "?";
    }
}
