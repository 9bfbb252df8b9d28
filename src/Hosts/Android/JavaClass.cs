namespace Dogfight.Hosts.Android;

/// <summary>A handle to a Java class opened through the bridge. Dispose it to release the handle; that is safe to repeat.</summary>
public sealed class JavaClass : IDisposable
{
    private readonly JavaBridge bridge;
    private readonly IReadOnlyDictionary<string, Func<JavaObject?>> staticFields;
    private int released;

    internal JavaClass(JavaBridge bridge, string name, IReadOnlyDictionary<string, Func<JavaObject?>> staticFields)
    {
        this.bridge = bridge;
        this.staticFields = staticFields;
        Name = name;
    }

    public string Name { get; }

    public bool Released => Volatile.Read(ref released) != 0;

    /// <summary>The static object field <paramref name="field"/>; null when it holds a null reference.</summary>
    public JavaObject? GetStatic(string field)
    {
        if (Released)
        {
            throw new JavaException($"class handle of {Name} used after release");
        }

        return staticFields.TryGetValue(field, out var read)
            ? read()
            : throw new JavaException($"NoSuchFieldError: {Name}.{field}");
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref released, 1) == 0)
        {
            bridge.Release();
        }
    }
}
