namespace Dogfight.Synth;

/// <summary>Band-limited (PolyBLEP) waveforms. Phase is in cycles [0, 1); dt is the phase step per sample.</summary>
public static class Osc
{
    public static float Sine(double phase) => (float)Math.Sin(2 * Math.PI * phase);

    public static float Triangle(double phase)
    {
        // A naive triangle has no step, so its aliasing stays quiet enough for bass lines.
        double v = phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase;
        return (float)v;
    }

    public static float Saw(double phase, double dt) => (float)(2 * phase - 1 - Blep(phase, dt));

    public static float Pulse(double phase, double dt, double duty)
    {
        double v = phase < duty ? 1 : -1;
        v += Blep(phase, dt);
        v -= Blep(Wrap(phase - duty), dt);
        // Remove the duty cycle's DC offset so narrow pulses mix as loud as square ones.
        return (float)(v - (2 * duty - 1));
    }

    public static double Wrap(double phase) => phase - Math.Floor(phase);

    private static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
