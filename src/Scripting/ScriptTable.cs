namespace Dogfight.Scripting;

/// <summary>
/// The host's handle to a Lua table. Field access is raw, so a script's metamethods never run from host code.
/// Dispose releases the handle; the table lives on while scripts reference it.
/// </summary>
public sealed class ScriptTable : IDisposable
{
    internal ScriptTable(ScriptVm vm, int reference)
    {
        Vm = vm;
        Reference = reference;
    }

    public ScriptVm Vm { get; }

    internal int Reference { get; private set; }

    public void Set(string key, in ScriptArg value) => Vm.SetField(this, key, value);

    /// <summary>The field as a callable reference, or null when absent or nil.</summary>
    public ScriptFunction? GetFunction(string key) => Vm.GetFunctionField(this, key);

    public string? GetString(string key) => Vm.GetStringField(this, key);

    public double? GetNumber(string key) => Vm.GetNumberField(this, key);

    public bool? GetBoolean(string key) => Vm.GetBooleanField(this, key);

    public bool Has(string key) => Vm.HasField(this, key);

    public void SetMetatable(ScriptTable? metatable) => Vm.SetMetatable(this, metatable);

    public void Dispose()
    {
        if (Reference != 0)
        {
            Vm.ReleaseReference(Reference);
            Reference = 0;
        }
    }

    internal int LiveReference => Reference != 0 ? Reference : throw new ObjectDisposedException(nameof(ScriptTable));
}
