/*
 * Splits a signal into low, band and high parts, one sample at a time. Tune sets the coefficients
 * and Process advances the state and overwrites the three outputs, so read them after each call.
 * Use one instance per signal.
 */
namespace Dogfight.Synth;

/// <summary>State-variable filter (trapezoidal form): stays stable while the cutoff is swept every sample.</summary>
public sealed class Filter(int sampleRate)
{
    private double ic1;
    private double ic2;
    private double a1;
    private double a2;
    private double a3;
    private double k = 1;

    public float Low { get; private set; }
    public float Band { get; private set; }
    public float High { get; private set; }

    public Filter Tune(double cutoff, double q)
    {
        // The tangent below grows without bound at half the sample rate, so the cutoff stops at
        // 0.45 of it. Retuning leaves ic1 and ic2 alone, which lets a sweep run without jumps.
        cutoff = Math.Clamp(cutoff, 20, sampleRate * 0.45);
        double g = Math.Tan(Math.PI * cutoff / sampleRate);
        k = 1 / q;
        a1 = 1 / (1 + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
        return this;
    }

    public void Process(float x)
    {
        double v3 = x - ic2;
        double v1 = a1 * ic1 + a2 * v3;
        double v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2 * v1 - ic1;
        ic2 = 2 * v2 - ic2;
        Low = (float)v2;
        Band = (float)v1;
        High = (float)(x - k * v1 - v2);
    }
}
