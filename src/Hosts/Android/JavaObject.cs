namespace Dogfight.Hosts.Android;

/// <summary>An object on the Java side, reached through the bridge; the desktop has only what the game uses.</summary>
public sealed class JavaObject
{
    private readonly IReadOnlyDictionary<string, Func<JavaObject?>> methods;

    public JavaObject(string className, IReadOnlyDictionary<string, Func<JavaObject?>>? methods = null)
    {
        ClassName = className;
        this.methods = methods ?? new Dictionary<string, Func<JavaObject?>>();
    }

    /// <summary>The object's Java class name.</summary>
    public string ClassName { get; }

    /// <summary>Calls the method <paramref name="name"/> with no arguments and returns what it returns (null for a null reference).</summary>
    public JavaObject? Call(string name) =>
        methods.TryGetValue(name, out var method)
            ? method()
            : throw new JavaException($"NoSuchMethodError: {ClassName}.{name}()");

    public override string ToString() => ClassName;
}
