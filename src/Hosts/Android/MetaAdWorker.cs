using System.Collections.Concurrent;
using Dogfight.Engine;

namespace Dogfight.Hosts.Android;

/// <summary>
/// The SDK's own event thread: listener events run there one after another, in the order they were raised,
/// never on the game's main thread. The thread starts with the first event.
/// </summary>
internal sealed class MetaAdWorker : IDisposable
{
    private readonly BlockingCollection<Action> queue = new();
    private readonly object gate = new();
    private Thread? thread;
    private int pending;

    public int ThreadId => thread?.ManagedThreadId ?? -1;

    public void Post(Action work)
    {
        lock (gate)
        {
            if (queue.IsAddingCompleted)
            {
                return;
            }

            Interlocked.Increment(ref pending);
            queue.Add(work);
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
        foreach (var work in queue.GetConsumingEnumerable())
        {
            try
            {
                work();
            }
            catch (Exception ex)
            {
                Log.Error($"233 advert SDK: event failed: {ex.GetType().Name}: {ex.Message}");
            }
            finally
            {
                Interlocked.Decrement(ref pending);
            }
        }
    }
}
