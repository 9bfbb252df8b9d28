using System.Diagnostics;
using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>
/// Start-up's one deadline and what it is waiting for. Start-up as a whole must reach the first screen within
/// <see cref="GameSettings.StartupDeadlineSeconds"/>; transfers started meanwhile end by the same moment. The loading
/// screen shows in plain words what is being fetched and for how long, so a player sees the game is waiting on the
/// network; the log names each file and its address, and a transfer that keeps start-up waiting.
/// </summary>
public static class StartupProgress
{
    private static readonly PerGame<long> StartedValue = new();
    private static readonly PerGame<long> DeadlineValue = new(long.MaxValue);
    private static readonly PerGame<double> LimitSecondsValue = new();
    private static readonly PerGame<bool> FinishedValue = new(true);
    private static readonly PerGame<string?> FetchingValue = new();
    private static readonly PerGame<long> FetchStartedValue = new();
    private static readonly PerGame<string?> FetchingWhatValue = new();
    private static readonly PerGame<bool> SlowLoggedValue = new();

    /// <summary>Seconds a start-up transfer may take before the log says it is waiting for it.</summary>
    public const int SlowFetchSeconds = 3;

    /// <summary>True once the first screen is up (or before any start-up ran).</summary>
    public static bool Finished => FinishedValue.Value;

    /// <summary>The address being fetched for start-up, or null between transfers.</summary>
    public static string? Fetching => FetchingValue.Value;

    /// <summary>What is being fetched, in the words the loading screen shows (no file names or addresses), or null.</summary>
    public static string? FetchingWhat => FetchingValue.Value is null ? null : FetchingWhatValue.Value;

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

    /// <summary>A start-up transfer of <paramref name="url"/> begins; <paramref name="what"/> is how the loading screen names it.</summary>
    public static void BeginFetch(string url, string what)
    {
        FetchingValue.Value = url;
        FetchingWhatValue.Value = what;
        FetchStartedValue.Value = Stopwatch.GetTimestamp();
        SlowLoggedValue.Value = false;
        Log.Info($"Start-up: fetching {url}");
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
        if (!FinishedValue.Value && !SlowLoggedValue.Value && FetchingValue.Value is { } waitingFor && FetchSeconds >= SlowFetchSeconds)
        {
            // A note, not a warning: a slow machine or network is no fault until the deadline passes.
            SlowLoggedValue.Value = true;
            Log.Info($"Start-up: still waiting for {waitingFor} after {FetchSeconds} s");
        }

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
