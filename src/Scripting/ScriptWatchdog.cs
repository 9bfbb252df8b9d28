using System.Diagnostics;

namespace Dogfight.Scripting;

/// <summary>
/// One background thread for every machine: it keeps a coarse clock that calls read instead of the system clock,
/// and flags a machine whose running call has passed its deadline. The count hook only compares two fields, so a
/// call from the host reads no clock, and the flag is seen within a few hundred instructions of the deadline.
/// The clock never jumps: when this thread wakes late (a loaded machine, a suspended process) it moves on by at most
/// <see cref="MaxStep"/>, so a deadline a call took from it while it lagged is never already past when it catches up.
/// A starved watchdog gives calls more time, never less; the instruction budget holds either way.
/// </summary>
internal static class ScriptWatchdog
{
    /// <summary>How often the clock advances and deadlines are checked.</summary>
    public static readonly TimeSpan Tick = TimeSpan.FromMilliseconds(5);

    /// <summary>The most the clock moves on in one wake, in <see cref="Stopwatch"/> ticks.</summary>
    public static readonly long MaxStep = Stopwatch.Frequency * 4 * (long)Tick.TotalMilliseconds / 1000;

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
                // The watchdog serves every game: it must not carry the first one's flow (its world, its log).
                thread.UnsafeStart();
            }
        }
    }

    /// <summary>The clock after a wake <paramref name="realElapsed"/> ticks after the last one.</summary>
    internal static long Advance(long clock, long realElapsed) => clock + Math.Clamp(realElapsed, 0, MaxStep);

    private static void Run()
    {
        long lastReal = Stopwatch.GetTimestamp();
        while (true)
        {
            long real = Stopwatch.GetTimestamp();
            long ticks = Advance(Volatile.Read(ref now), real - lastReal);
            lastReal = real;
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
