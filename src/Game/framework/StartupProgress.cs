using System.Diagnostics;
using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>
/// Start-up's one deadline and what it is waiting for. Start-up as a whole must reach the first screen within
/// <see cref="GameSettings.StartupDeadlineSeconds"/>; transfers started meanwhile end by the same moment, and the
/// loading screen shows the file being fetched and for how long, so a player sees the game is waiting on the network.
/// </summary>
public static class StartupProgress
{
    private static readonly PerGame<long> StartedValue = new();
    private static readonly PerGame<long> DeadlineValue = new(long.MaxValue);
    private static readonly PerGame<double> LimitSecondsValue = new();
    private static readonly PerGame<bool> FinishedValue = new(true);
    private static readonly PerGame<string?> FetchingValue = new();
    private static readonly PerGame<long> FetchStartedValue = new();

    /// <summary>True once the first screen is up (or before any start-up ran).</summary>
    public static bool Finished => FinishedValue.Value;

    /// <summary>The address being fetched for start-up, or null between transfers.</summary>
    public static string? Fetching => FetchingValue.Value;

    /// <summary>Whole seconds the current transfer has been waiting.</summary>
    public static int FetchSeconds => FetchingValue.Value is null ? 0 : (int)Stopwatch.GetElapsedTime(FetchStartedValue.Value).TotalSeconds;

    /// <summary>Starts the clock; transfers of <paramref name="web"/> end by the deadline too.</summary>
    public static void Begin(WebClient web, double seconds)
    {
        StartedValue.Value = Stopwatch.GetTimestamp();
        DeadlineValue.Value = StartedValue.Value + (long)(seconds * Stopwatch.Frequency);
        LimitSecondsValue.Value = seconds;
        FinishedValue.Value = false;
        FetchingValue.Value = null;
        web.Deadline = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
    }

    public static void BeginFetch(string url)
    {
        FetchingValue.Value = url;
        FetchStartedValue.Value = Stopwatch.GetTimestamp();
    }

    public static void EndFetch() => FetchingValue.Value = null;

    /// <summary>The first screen is up: no deadline from here on.</summary>
    public static void Finish(WebClient web)
    {
        FinishedValue.Value = true;
        FetchingValue.Value = null;
        web.Deadline = DateTime.MaxValue;
    }

    /// <summary>Called every frame while starting: past the deadline, start-up has failed, naming what it waited for.</summary>
    public static void Check()
    {
        if (FinishedValue.Value || Stopwatch.GetTimestamp() < DeadlineValue.Value || StartupFailure.Message is not null)
        {
            return;
        }

        FinishedValue.Value = true;
        var limit = LimitSecondsValue.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        StartupFailure.Report(
            "start-up",
            FetchingValue.Value is null
                ? $"the first screen was not reached within the start-up deadline of {limit} s"
                : $"the first screen was not reached within the start-up deadline of {limit} s; still waiting for {FetchingValue.Value}");
    }
}
