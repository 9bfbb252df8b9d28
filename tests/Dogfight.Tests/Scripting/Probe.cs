/*
 * Gives scripts a host object for exercising the bridge: reading arguments, returning values,
 * storing callbacks, throwing, and handing back an object of a closed type. The handlers in the
 * binding write what they receive into the properties, and tests read those back from C#.
 */
using Dogfight.Scripting;

namespace Dogfight.Tests.Scripting;

/// <summary>The host object scripts see as "self" in the bridge's tests.</summary>
public sealed class Probe
{
    /// <summary>
    /// Static, so its value outlives a test; whoever sets it must put it back to null.
    /// </summary>
    public static Probe? Current { get; set; }

    public string LastText { get; private set; } = string.Empty;

    public int Count { get; set; }

    public Action? Stored { get; set; }

    public Action<string>? StoredText { get; set; }

    public Probe? Other { get; set; }

    /// <summary>
    /// Argument numbers start at 1. Add reads an integer, then a float, so Add(2, 0.5) returns 2.5
    /// but Add(1.5, 1) is refused. Hidden is bound here, yet the test host's policy denies it by
    /// name.
    /// </summary>
    public static HostType Binding { get; } = HostType.For<Probe>("Probe")
        .Method("Say", 1, static (ref HostCall c, Probe p) => p.LastText = c.String(1))
        .Method("Add", 2, static (ref HostCall c, Probe p) => c.Return(c.Int(1) + c.Float(2)))
        .Method("Store", 1, static (ref HostCall c, Probe p) => p.Stored = c.Callback<Action>(1))
        .Method("StoreText", 1, static (ref HostCall c, Probe p) => p.StoredText = c.Callback<Action<string>>(1))
        .Method("Give", 0, static (ref HostCall c, Probe p) => c.ReturnObject(p.Stored))
        .Method("Fail", 0, static (ref HostCall c, Probe p) => throw new InvalidOperationException("host side broke"))
        .Method("Hidden", 0, static (ref HostCall c, Probe p) => p.Count = -1)
        .Method("Big", 1, static (ref HostCall c, Probe p) => c.Return(new string('x', c.Int(1))))
        .Method("RunStored", 0, static (ref HostCall c, Probe p) => p.Stored!())
        .Method("Leak", 0, static (ref HostCall c, Probe p) => c.ReturnObject(typeof(Probe)))
        .Property("Count", static (ref HostCall c, Probe p) => c.Return(p.Count), static (ref HostCall c, Probe p) => p.Count = c.Int(1))
        .Property("Other", static (ref HostCall c, Probe p) => c.ReturnObject(p.Other))
        .StaticProperty("Current", static (ref HostCall c) => c.ReturnObject(Current))
        .StaticMethod("Twice", 1, static (ref HostCall c) => c.Return(c.Number(1) * 2))
        .Build();
}
