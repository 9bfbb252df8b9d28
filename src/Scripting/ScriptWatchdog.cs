using System.Diagnostics;

namespace Dogfight.Scripting;

/// <summary>
/// One background thread for every machine: it keeps a coarse clock that calls read instead of the system clock,
/// and flags a machine whose running call has passed its deadline. The count hook only compares two fields, so a
/// call from the host reads no clock, and the flag is seen within a few hundred instructions of the deadline.
/// </summary>
internal static class ScriptWatchdog
{
    /// <summary>How often the clock advances and deadlines are checked.</summary>
    public static readonly TimeSpan Tick = TimeSpan.FromMilliseconds(5);

    private static readonly List<WeakReference<ScriptVm>> Machines = [];
    private static readonly Lock Gate = new();
    private static long now = Stopwatch.GetTimestamp();
    private static Thread? thread;

    /// <summary>The coarse clock, in <see cref="Stopwatch"/> ticks; behind the real clock by at most a tick or so.</summary>
    public static long Now => Volatile.Read(ref now);

    public static void Watch(ScriptVm vm)
    {
        lock (Gate)
        {
            Machines.Add(new WeakReference<ScriptVm>(vm));
            if (thread is null)
            {
                Volatile.Write(ref now, Stopwatch.GetTimestamp());
                thread = new Thread(Run) { IsBackground = true, Name = "Lua watchdog" };
                thread.Start();
            }
        }
    }

    private static void Run()
    {
        while (true)
        {
            long ticks = Stopwatch.GetTimestamp();
            Volatile.Write(ref now, ticks);
            lock (Gate)
            {
                for (int i = Machines.Count - 1; i >= 0; i--)
                {
                    if (Machines[i].TryGetTarget(out var vm) && !vm.IsClosed)
                    {
                        vm.CheckDeadline(ticks);
                    }
                    else
                    {
                        Machines.RemoveAt(i);
                    }
                }
            }

            Thread.Sleep(Tick);
        }
    }
}
