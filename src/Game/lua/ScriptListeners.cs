using System.Runtime.CompilerServices;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>
/// The script listeners of one host event on one object. The event gets a single host handler, which runs every
/// listener under one shared budget (a click with a thousand listeners costs one budget, not a thousand); an
/// object takes at most <see cref="ScriptQuotas.MaxListenersPerEvent"/> listeners per event.
/// </summary>
internal sealed class ScriptListeners
{
    private static readonly ConditionalWeakTable<object, Dictionary<string, ScriptListeners>> Lists = new();
    private readonly string eventName;
    private readonly List<Delegate> listeners = [];

    private ScriptListeners(string eventName) => this.eventName = eventName;

    /// <summary>Adds a listener; the first one of the event on <paramref name="owner"/> subscribes the shared handler.</summary>
    /// <exception cref="ScriptException">The object already has its limit of listeners for this event.</exception>
    public static void Add(object owner, string eventName, Action listener, Action<Action> subscribe) =>
        For(owner, eventName, list => subscribe(list.Raise)).Append(listener);

    /// <summary>As <see cref="Add"/>, for events that hand their listeners a value.</summary>
    public static void Add<T>(object owner, string eventName, Action<T> listener, Action<Action<T>> subscribe) =>
        For(owner, eventName, list => subscribe(list.Raise)).Append(listener);

    /// <summary>Forgets the event's listeners, for when the host event itself was cleared.</summary>
    public static void Clear(object owner, string eventName)
    {
        if (Lists.TryGetValue(owner, out var byEvent))
        {
            byEvent.Remove(eventName);
        }
    }

    /// <summary>
    /// Forgets the event's script listeners but keeps its shared handler subscribed, for events whose other
    /// handlers (the game's own) stay; the next listener added joins the same handler.
    /// </summary>
    public static void Empty(object owner, string eventName)
    {
        if (Lists.TryGetValue(owner, out var byEvent) && byEvent.TryGetValue(eventName, out var list))
        {
            list.listeners.Clear();
        }
    }

    private static ScriptListeners For(object owner, string eventName, Action<ScriptListeners> subscribe)
    {
        var byEvent = Lists.GetOrCreateValue(owner);
        if (!byEvent.TryGetValue(eventName, out var list))
        {
            list = new ScriptListeners(eventName);
            byEvent[eventName] = list;
            subscribe(list);
        }

        return list;
    }

    private void Append(Delegate listener)
    {
        if (listeners.Count >= ScriptQuotas.MaxListenersPerEvent)
        {
            throw new ScriptException($"'{eventName}' refused: an object takes at most {ScriptQuotas.MaxListenersPerEvent} listeners for it");
        }

        listeners.Add(listener);
    }

    private void Raise()
    {
        // Listeners added by a listener wait for the next event.
        int count = listeners.Count;
        using var budget = SharedBudget.Begin();
        for (int i = 0; i < count && i < listeners.Count; i++)
        {
            ((Action)listeners[i])();
        }
    }

    private void Raise<T>(T value)
    {
        int count = listeners.Count;
        using var budget = SharedBudget.Begin();
        for (int i = 0; i < count && i < listeners.Count; i++)
        {
            ((Action<T>)listeners[i])(value);
        }
    }
}
