using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>
/// Start-up that cannot go on: what failed and why. The window shows it as an error screen;
/// a headless run prints it and exits with code 3.
/// </summary>
public static class StartupFailure
{
    private static readonly PerGame<string?> MessageValue = new();

    public static string? Message => Volatile.Read(ref MessageValue.Value);

    /// <summary>Records the first failure (later ones are logged only) and logs it as an error.</summary>
    public static void Report(string what, string reason)
    {
        var text = $"{what}: {reason}";
        Log.Error($"Start-up failed: {text}");
        Interlocked.CompareExchange(ref MessageValue.Value, text, null);
    }
}
