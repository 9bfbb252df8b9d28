namespace Dogfight.Scripting;

/// <summary>
/// A script function seen from the host as delegates. The machine keeps the function in a slot until this
/// object is collected, so a function handed in twice becomes the same delegate, and a delegate handed back
/// to the script arrives as the very function it came from.
/// </summary>
internal sealed class ScriptCallback(ScriptVm vm, int slot)
{
    private Action? action;
    private Action<string>? actionOfText;
    private Action<double>? actionOfNumber;
    private Action<bool>? actionOfBool;
    private Func<double, double, double>? function2;

    public ScriptVm Vm { get; } = vm;

    public int Slot { get; } = slot;

    public TDelegate As<TDelegate>()
        where TDelegate : Delegate
    {
        Delegate made = typeof(TDelegate) switch
        {
            var t when t == typeof(Action) => action ??= Invoke,
            var t when t == typeof(Action<string>) => actionOfText ??= Invoke,
            var t when t == typeof(Action<double>) => actionOfNumber ??= Invoke,
            var t when t == typeof(Action<bool>) => actionOfBool ??= Invoke,
            var t when t == typeof(Func<double, double, double>) => function2 ??= Invoke,
            var t => throw new ScriptArgumentException($"callbacks of type {t.Name} are not supported"),
        };
        return (TDelegate)made;
    }

    private void Invoke() => Vm.CallSlot(Slot, 0, default, default);

    private void Invoke(string text) => Vm.CallSlot(Slot, 1, text, default);

    private void Invoke(double value) => Vm.CallSlot(Slot, 1, value, default);

    private void Invoke(bool value) => Vm.CallSlot(Slot, 1, value, default);

    private double Invoke(double a, double b) => Vm.CallSlotForNumber(Slot, a, b);
}
