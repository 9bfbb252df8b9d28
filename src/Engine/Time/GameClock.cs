namespace Dogfight.Engine;

/// <summary>Game time, driven by the loop (or by a test) one frame at a time.</summary>
public sealed class GameClock
{
    /// <summary>Longest frame the simulation accepts, so a stall does not fire a burst of physics steps.</summary>
    public const float MaxFrameDelta = 1f / 3f;

    /// <summary>Scaled seconds since start.</summary>
    public double Time { get; private set; }

    public float TimeF => (float)Time;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>Length of one physics step in scaled seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    public float TimeScale { get; set; } = 1f;

    /// <summary>
    /// True while the player has paused the game. Game time stands still through the time scale; things that run
    /// in real time whatever the time scale (a host's advert countdown) read this to stand still with the pause.
    /// </summary>
    public bool Paused { get; set; }

    public int FrameCount { get; private set; }

    internal void Advance(float unscaledDelta)
    {
        UnscaledDeltaTime = Math.Clamp(unscaledDelta, 0f, MaxFrameDelta);
        DeltaTime = UnscaledDeltaTime * Math.Max(0f, TimeScale);
        Time += DeltaTime;
        UnscaledTime += UnscaledDeltaTime;
        FrameCount++;
    }
}
