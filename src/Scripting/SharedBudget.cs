namespace Dogfight.Scripting;

/// <summary>
/// A scope in which every call from the host into one machine shares the budget its first call started: all
/// listeners of one host event (a click, an advert closing) together get one budget, not one each. Per thread: the thread that runs the game.
/// </summary>
public readonly struct SharedBudget : IDisposable
{
    private SharedBudget(bool started) => Started = started;

    // Per thread: a scope spans the host calls on the stack of the thread that runs one game's frames.
    [ThreadStatic]
    private static int depth;

    [ThreadStatic]
    private static int epoch;

    internal static int Depth => depth;

    internal static int Epoch => epoch;

    private bool Started { get; }

    /// <summary>Opens a scope; scopes nest, and the outermost one decides.</summary>
    public static SharedBudget Begin()
    {
        if (depth++ == 0)
        {
            epoch = epoch == int.MaxValue ? 1 : epoch + 1;
        }

        return new SharedBudget(true);
    }

    public void Dispose()
    {
        if (Started)
        {
            depth--;
        }
    }
}
