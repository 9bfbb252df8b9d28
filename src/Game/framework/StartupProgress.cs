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
    private static long started;
    private static long deadline = long.MaxValue;
    private static double limitSeconds;
    private static bool finished = true;
    private static string? fetching;
    private static string? fetchingWhat;
    private static long fetchStarted;
    private static bool slowLogged;

    /// <summary>Seconds a start-up transfer may take before the log says it is waiting for it.</summary>
    public const int SlowFetchSeconds = 3;

    /// <summary>True once the first screen is up (or before any start-up ran).</summary>
    public static bool Finished => finished;

    /// <summary>The address being fetched for start-up, or null between transfers.</summary>
    public static string? Fetching => fetching;

    /// <summary>What is being fetched, in the words the loading screen shows (no file names or addresses), or null.</summary>
    public static string? FetchingWhat => fetching is null ? null : fetchingWhat;

    /// <summary>Whole seconds the current transfer has been waiting.</summary>
    public static int FetchSeconds => fetching is null ? 0 : (int)Stopwatch.GetElapsedTime(fetchStarted).TotalSeconds;

    /// <summary>Starts the clock; transfers of <paramref name="web"/> end by the deadline too.</summary>
    public static void Begin(WebClient web, double seconds)
    {
        started = Stopwatch.GetTimestamp();
        deadline = started + (long)(seconds * Stopwatch.Frequency);
        limitSeconds = seconds;
        finished = false;
        fetching = null;
        web.Deadline = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
    }

    /// <summary>A start-up transfer of <paramref name="url"/> begins; <paramref name="what"/> is how the loading screen names it.</summary>
    public static void BeginFetch(string url, string what)
    {
        fetching = url;
        fetchingWhat = what;
        fetchStarted = Stopwatch.GetTimestamp();
        slowLogged = false;
        Log.Info($"Start-up: fetching {url}");
    }

    public static void EndFetch() => fetching = null;

    /// <summary>The first screen is up: no deadline from here on.</summary>
    public static void Finish(WebClient web)
    {
        finished = true;
        fetching = null;
        web.Deadline = DateTime.MaxValue;
    }

    /// <summary>Called every frame while starting: past the deadline, start-up has failed, naming what it waited for.</summary>
    public static void Check()
    {
        if (!finished && !slowLogged && fetching is not null && FetchSeconds >= SlowFetchSeconds)
        {
            slowLogged = true;
            Log.Warning($"Start-up: still waiting for {fetching} after {FetchSeconds} s");
        }

        if (finished || Stopwatch.GetTimestamp() < deadline || StartupFailure.Message is not null)
        {
            return;
        }

        finished = true;
        var limit = limitSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        StartupFailure.Report(
            "start-up",
            fetching is null
                ? $"the first screen was not reached within the start-up deadline of {limit} s"
                : $"the first screen was not reached within the start-up deadline of {limit} s; still waiting for {fetching}");
    }

    static StartupProgress() => StaticResets.Register(ResetStatics);

    private static void ResetStatics()
    {
        deadline = long.MaxValue;
        finished = true;
        fetching = null;
    }
}
