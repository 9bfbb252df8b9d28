namespace Dogfight.Engine;

/// <summary>Waits a number of seconds of scaled game time; a time scale of 0 holds it.</summary>
public sealed class WaitSeconds(float seconds) : IWait
{
    private double until = double.NaN;

    // The clock of the routine that waits; a wait asked directly, outside a routine, goes by the current world's.
    private GameClock? clock;

    public float Seconds { get; private set; } = seconds;

    /// <summary>This wait once more, for <paramref name="seconds"/> from when it is yielded: a routine that waits in a loop keeps one.</summary>
    public WaitSeconds Again(float seconds)
    {
        Seconds = seconds;
        until = double.NaN;
        clock = null;
        return this;
    }

    public bool KeepWaiting
    {
        get
        {
            var now = (clock ?? World.Current.Time).Time;
            if (double.IsNaN(until))
            {
                until = now + Seconds;
            }

            return now < until;
        }
    }

    internal void Arm(GameClock owner)
    {
        clock = owner;
        until = owner.Time + Seconds;
    }
}
