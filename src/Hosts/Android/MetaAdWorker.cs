using System.Collections.Concurrent;
using Dogfight.Engine;

namespace Dogfight.Hosts.Android;

/// <summary>
/// The SDK's own event thread: listener events run there one after another, in the order they were raised,
/// never on the game's main thread. The thread starts with the first event. Each event carries the world it was
/// raised in, whose failure log hears of its failures: an exception must never leave this thread, it would end
/// the process.
/// </summary>
internal sealed class MetaAdWorker : IDisposable
{
    private readonly BlockingCollection<(World World, Action<World> Work)> queue = new();
    private readonly object gate = new();
    private Thread? thread;
    private int pending;

    public int ThreadId => thread?.ManagedThreadId ?? -1;

    public void Post(World world, Action<World> work)
    {
        lock (gate)
        {
            if (queue.IsAddingCompleted)
            {
                return;
            }

            Interlocked.Increment(ref pending);
            queue.Add((world, work));
            if (thread is null)
            {
                thread = new Thread(Run) { IsBackground = true, Name = "233 advert SDK events" };
                thread.Start();
            }
        }
    }

    /// <summary>Waits until every event raised so far has run; false when that took longer than <paramref name="timeout"/>.</summary>
    public bool WaitIdle(TimeSpan timeout) => SpinWait.SpinUntil(() => Volatile.Read(ref pending) == 0, timeout);

    public void Dispose()
    {
        Thread? running;
        lock (gate)
        {
            queue.CompleteAdding();
            running = thread;
        }

        if (running is not null && running != Thread.CurrentThread)
        {
            running.Join(TimeSpan.FromSeconds(5));
        }
    }

    private void Run()
    {
        foreach (var (world, work) in queue.GetConsumingEnumerable())
        {
            try
            {
                HostListeners.Raise(world, new ListenerSite(MetaAdSdk.LogName, null, "event"), work, world);
            }
            finally
            {
                Interlocked.Decrement(ref pending);
            }
        }
    }
}
