using Dogfight.Engine;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>
/// A bound script's "update" and "ondestroy", read once per binding so the per-frame step is one direct call.
/// An "update" that keeps failing is dropped after <see cref="LuaBehaviourHttp.MaxUpdateFailures"/> failures in a row.
/// </summary>
internal sealed class LuaScriptFunctions
{
    /// <summary>
    /// Failures of "update" with a new message handed on to the frame's log in one second; the rest are counted and
    /// summed up. A message repeating is always handed on: the frame's log already coalesces repeats.
    /// </summary>
    private const int ReportedFailuresPerSecond = 5;

    private int updateFailures;
    private LogLimiter? newFailures;
    private string? lastFailure;

    public ScriptFunction? Update { get; private set; }

    public ScriptFunction? OnDestroy { get; private set; }

    /// <summary>Replaces the held functions with the environment's.</summary>
    public void Read(ScriptTable environment)
    {
        Forget();
        Update = environment.GetFunction("update");
        OnDestroy = environment.GetFunction("ondestroy");
        updateFailures = 0;
    }

    /// <summary>Calls "update" if there is one; its error goes on to the frame, which logs it.</summary>
    public void RunUpdate(Component owner)
    {
        if (Update is null)
        {
            return;
        }

        try
        {
            Update.Run();
            updateFailures = 0;
        }
        catch (ScriptException ex)
        {
            if (++updateFailures >= LuaBehaviourHttp.MaxUpdateFailures)
            {
                Log.Error($"{owner.GetType().Name} on '{owner.Name}': \"update\" failed {updateFailures} times in a row; it is no longer called");
                Update.Dispose();
                Update = null;
            }

            // A script that fails now and then, each time with a new message, must not flood the log.
            if (!ReportFailure(owner, ex.Message))
            {
                return;
            }

            throw;
        }
    }

    private bool ReportFailure(Component owner, string message)
    {
        if (message == lastFailure)
        {
            return true;
        }

        lastFailure = message;
        newFailures ??= new LogLimiter(
            LogLimit.Budget($"{owner.GetType().Name} on '{owner.Name}'", ReportedFailuresPerSecond, windowSeconds: 1, what: "\"update\" failures"),
            static () => World.Current.Time.UnscaledTime);
        return newFailures.Admit(LogLevel.Error, message) == LogLimitVerdict.Write;
    }

    /// <summary>Calls "ondestroy" if there is one, then forgets both functions whatever it did.</summary>
    public void RunDestroy()
    {
        try
        {
            OnDestroy?.Call();
        }
        finally
        {
            Forget();
        }
    }

    private void Forget()
    {
        Update?.Dispose();
        OnDestroy?.Dispose();
        Update = null;
        OnDestroy = null;
    }
}
