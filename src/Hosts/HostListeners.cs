using Dogfight.Engine;

namespace Dogfight.Hosts;

/// <summary>
/// The one way a host stand-in calls the game: each handler of a delegate in turn, a failing one reported to the
/// world's failure log (which folds repeats) while the rest still run. The handlers called are those of the
/// delegate as it was when the call began, so one added or removed by a handler counts from the next call, and a
/// handler may raise again from inside. Nothing is allocated, so a finger moving every frame makes no garbage.
/// </summary>
internal static class HostListeners
{
    public static void Raise(World world, in ListenerSite site, Action? handlers) =>
        Raise(world, site, handlers, default(Call));

    public static void Raise<T>(World world, in ListenerSite site, Action<T>? handlers, T arg) =>
        Raise(world, site, handlers, new Call<T>(arg));

    public static void Raise<T1, T2>(World world, in ListenerSite site, Action<T1, T2>? handlers, T1 arg1, T2 arg2) =>
        Raise(world, site, handlers, new Call<T1, T2>(arg1, arg2));

    /// <summary>How many handlers <paramref name="handlers"/> holds.</summary>
    public static int Count<TDelegate>(TDelegate? handlers)
        where TDelegate : Delegate
    {
        var count = 0;
        foreach (var unused in Delegate.EnumerateInvocationList(handlers))
        {
            count++;
        }

        return count;
    }

    /// <summary>True when <paramref name="handler"/> is one of <paramref name="handlers"/>.</summary>
    public static bool Contains<TDelegate>(TDelegate? handlers, TDelegate handler)
        where TDelegate : Delegate
    {
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            if (h.Equals(handler))
            {
                return true;
            }
        }

        return false;
    }

    // The arguments travel in a struct the call is specialised for: no closure, no boxing.
    private static void Raise<TDelegate, TCall>(World world, in ListenerSite site, TDelegate? handlers, TCall call)
        where TDelegate : Delegate
        where TCall : struct, ICall<TDelegate>
    {
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                call.Invoke(handler);
            }
            catch (Exception ex)
            {
                world.ReportFailure(site.ToString(), ex);
            }
        }
    }

    private interface ICall<in TDelegate>
    {
        void Invoke(TDelegate handler);
    }

    private readonly struct Call : ICall<Action>
    {
        public void Invoke(Action handler) => handler();
    }

    private readonly struct Call<T>(T arg) : ICall<Action<T>>
    {
        public void Invoke(Action<T> handler) => handler(arg);
    }

    private readonly struct Call<T1, T2>(T1 arg1, T2 arg2) : ICall<Action<T1, T2>>
    {
        public void Invoke(Action<T1, T2> handler) => handler(arg1, arg2);
    }
}
