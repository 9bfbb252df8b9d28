namespace Dogfight.Synth;

/// <summary>Linear attack/decay/sustain/release; the release always ends exactly at zero so notes never click off.</summary>
public readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release)
{
    public double Level(double t, double gate)
    {
        if (t < 0)
        {
            return 0;
        }
        if (t <= gate)
        {
            return Held(t);
        }
        double r = t - gate;
        return r >= Release ? 0 : Held(gate) * (1 - r / Release);
    }

    private double Held(double t)
    {
        if (t < Attack)
        {
            return t / Attack;
        }
        t -= Attack;
        return t < Decay ? 1 - (1 - Sustain) * t / Decay : Sustain;
    }
}
