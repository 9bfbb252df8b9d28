using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>
/// What stopped the game: a start-up that cannot go on, or, once the first screen was up, a screen that cannot be
/// used (its script refused on a later visit). The window shows it as an error screen; a headless run prints it and
/// exits with code 3 (start-up) or 4 (a screen after start-up).
/// </summary>
public static class StartupFailure
{
    private static readonly PerGame<Stop?> StopValue = new();

    /// <summary>What failed and why, or null while nothing has.</summary>
    public static string? Message => Volatile.Read(ref StopValue.Value)?.Text;

    /// <summary>True when what stopped the game came after start-up had reached the first screen.</summary>
    public static bool AfterStartup => Volatile.Read(ref StopValue.Value)?.AfterStartup ?? false;

    /// <summary>Records the first failure (later ones are logged only) and logs it as an error.</summary>
    public static void Report(string what, string reason) => Record(new Stop($"{what}: {reason}", AfterStartup: false), "Start-up failed");

    /// <summary>As <see cref="Report"/>, for a screen that cannot be used after start-up succeeded.</summary>
    public static void ReportScreen(string what, string reason) => Record(new Stop($"{what}: {reason}", AfterStartup: true), "Screen failed");

    private static void Record(Stop failure, string stage)
    {
        Log.Error($"{stage}: {failure.Text}");
        Interlocked.CompareExchange(ref StopValue.Value, failure, null);
    }

    private sealed record Stop(string Text, bool AfterStartup);
}
