namespace Dogfight.Engine;

/// <summary>
/// The resets of every process-wide value (cached singletons, values read once per run). Each holder registers its
/// own reset from its static constructor, so the reset is known from the moment the value can change and a new
/// holder cannot be left out; a holder never used has nothing to reset. A new run, or a test, calls
/// <see cref="ResetAll"/>.
/// </summary>
public static class StaticResets
{
    private static readonly object Gate = new();
    private static Action[] resets = [];

    public static void Register(Action reset)
    {
        lock (Gate)
        {
            resets = [.. resets, reset];
        }
    }

    /// <summary>Runs every registered reset in the order they were registered.</summary>
    public static void ResetAll()
    {
        // A reset that touches a holder for the first time registers it meanwhile: that one is fresh already.
        foreach (var reset in Volatile.Read(ref resets))
        {
            reset();
        }
    }
}
