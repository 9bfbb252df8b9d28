using Dogfight.Engine;

namespace Dogfight.Hosts.Android;

/// <summary>
/// The engine's bridge to the Java side of an Android application: open a class by name, read its static fields,
/// call methods without arguments. On the desktop it holds a small Android runtime of its own: the engine's player
/// class with the current activity, whose application context the advert SDK is initialised with.
/// </summary>
public sealed class JavaBridge
{
    /// <summary>The engine's Android player class, which keeps the running activity.</summary>
    public const string PlayerClass = "dogfight.engine.AndroidPlayer";

    public const string CurrentActivityField = "currentActivity";

    public const string ApplicationContextMethod = "getApplicationContext";

    public const string ActivityClass = "android.app.Activity";

    public const string ApplicationClass = "android.app.Application";

    private static readonly PerGame<JavaBridge?> Cached = new();

    private readonly Dictionary<string, IReadOnlyDictionary<string, Func<JavaObject?>>> classes = new(StringComparer.Ordinal);
    private int openHandles;

    /// <summary>The bridge of this run; the desktop's Android runtime until set otherwise.</summary>
    public static JavaBridge Current
    {
        get => Cached.Value ??= Desktop();
        set => Cached.Value = value;
    }

    /// <summary>Class handles opened and not yet released.</summary>
    public int OpenHandles => Volatile.Read(ref openHandles);

    /// <summary>The desktop's Android runtime: one activity, current from the start, and its application.</summary>
    public static JavaBridge Desktop()
    {
        var application = new JavaObject(ApplicationClass);
        var activity = new JavaObject(ActivityClass, new Dictionary<string, Func<JavaObject?>> { [ApplicationContextMethod] = () => application });
        var bridge = new JavaBridge();
        bridge.Define(PlayerClass, new Dictionary<string, Func<JavaObject?>> { [CurrentActivityField] = () => activity });
        return bridge;
    }

    /// <summary>Makes a class known to the bridge with its static fields; a later definition replaces an earlier one.</summary>
    public void Define(string className, IReadOnlyDictionary<string, Func<JavaObject?>> staticFields) => classes[className] = staticFields;

    /// <summary>Opens the class <paramref name="className"/>; the handle counts as open until disposed.</summary>
    public JavaClass Open(string className)
    {
        if (!classes.TryGetValue(className, out var fields))
        {
            throw new JavaException($"ClassNotFoundException: {className}");
        }

        Interlocked.Increment(ref openHandles);
        return new JavaClass(this, className, fields);
    }

    internal void Release() => Interlocked.Decrement(ref openHandles);
}
