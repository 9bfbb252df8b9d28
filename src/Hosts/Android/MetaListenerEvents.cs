using Dogfight.Engine;

namespace Dogfight.Hosts.Android;

/// <summary>Raises a listener's handlers one by one on the SDK's worker; a failing handler is logged and the rest still run.</summary>
internal static class MetaListenerEvents
{
    public static void Raise(Action? handlers, string listener, string what)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception ex)
            {
                Failed(listener, what, ex);
            }
        }
    }

    public static void Raise(Action<int, string>? handlers, int code, string message, string listener, string what)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<int, string>)handler)(code, message);
            }
            catch (Exception ex)
            {
                Failed(listener, what, ex);
            }
        }
    }

    // An exception must never leave the worker thread: it would end the process.
    private static void Failed(string listener, string what, Exception ex) =>
        Log.Error($"233 advert SDK: {listener} {what} handler failed: {ex.GetType().Name}: {ex.Message}");
}
