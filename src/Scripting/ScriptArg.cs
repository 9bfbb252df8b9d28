namespace Dogfight.Scripting;

/// <summary>A value handed from the host to a script, without boxing numbers or booleans.</summary>
public readonly struct ScriptArg
{
    private ScriptArg(ScriptArgKind kind, double number, object? value, long integer = 0)
    {
        Kind = kind;
        Number = number;
        Value = value;
        Integer = integer;
    }

    public static ScriptArg Nil => default;

    internal ScriptArgKind Kind { get; }

    internal double Number { get; }

    internal long Integer { get; }

    internal object? Value { get; }

    /// <summary>A host object (or a host <see cref="Action"/>); it reaches the script as userdata of its type's binding.</summary>
    public static ScriptArg Host(object? value) => value is null ? Nil : new(ScriptArgKind.Host, 0, value);

    /// <summary>A float: it reaches the script as one even when it is whole.</summary>
    public static implicit operator ScriptArg(double value) => new(ScriptArgKind.Number, value, null);

    /// <summary>An integer: <c>math.type</c> of it is "integer" in the script.</summary>
    public static implicit operator ScriptArg(long value) => new(ScriptArgKind.Integer, 0, null, value);

    public static implicit operator ScriptArg(bool value) => new(ScriptArgKind.Boolean, value ? 1 : 0, null);

    public static implicit operator ScriptArg(string? value) => value is null ? Nil : new(ScriptArgKind.String, 0, value);

    public static implicit operator ScriptArg(ScriptTable? value) => value is null ? Nil : new(ScriptArgKind.Table, 0, value);
}
