namespace Dogfight.Engine;

/// <summary>Waits a number of seconds of scaled game time; a time scale of 0 holds it.</summary>
public sealed class WaitSeconds(float seconds) : IWait
{
    private double until = double.NaN;

    public float Seconds { get; } = seconds;

    public bool KeepWaiting
    {
        get
        {
            var now = World.Current.Time.Time;
            if (double.IsNaN(until))
            {
                until = now + Seconds;
            }

            return now < until;
        }
    }

    internal void Arm(double now) => until = now + Seconds;
}
