namespace Dogfight.Scripting;

/// <summary>
/// A scope in which every call from the host into one machine shares the budget its first call started: all
/// listeners of one host event (a click, an advert closing) together get one budget, not one each. Main thread only.
/// </summary>
public readonly struct SharedBudget : IDisposable
{
    private SharedBudget(bool started) => Started = started;

    internal static int Depth { get; private set; }

    internal static int Epoch { get; private set; }

    private bool Started { get; }

    /// <summary>Opens a scope; scopes nest, and the outermost one decides.</summary>
    public static SharedBudget Begin()
    {
        if (Depth++ == 0)
        {
            Epoch = Epoch == int.MaxValue ? 1 : Epoch + 1;
        }

        return new SharedBudget(true);
    }

    public void Dispose()
    {
        if (Started)
        {
            Depth--;
        }
    }
}
