namespace Dogfight.Scripting;

/// <summary>
/// The host's handle to a script function, held so per-frame calls need no table lookup.
/// Every call runs under the machine's instruction budget and returns the first result's truth.
/// </summary>
public sealed class ScriptFunction : IDisposable
{
    internal ScriptFunction(ScriptVm vm, int reference)
    {
        Vm = vm;
        Reference = reference;
    }

    public ScriptVm Vm { get; }

    internal int Reference { get; private set; }

    /// <exception cref="ScriptException">The script failed.</exception>
    public bool Call() => Vm.CallReference(LiveReference, 0, default, default);

    /// <summary>As <see cref="Call()"/> for a call whose results nobody reads (a per-frame "update"): none are kept.</summary>
    /// <exception cref="ScriptException">The script failed.</exception>
    public void Run() => Vm.RunReference(LiveReference);

    public bool Call(in ScriptArg a) => Vm.CallReference(LiveReference, 1, a, default);

    public bool Call(in ScriptArg a, in ScriptArg b) => Vm.CallReference(LiveReference, 2, a, b);

    public void Dispose()
    {
        if (Reference != 0)
        {
            Vm.ReleaseReference(Reference);
            Reference = 0;
        }
    }

    private int LiveReference => Reference != 0 ? Reference : throw new ObjectDisposedException(nameof(ScriptFunction));
}
