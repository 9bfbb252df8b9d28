namespace Dogfight.Synth;

/// <summary>State-variable filter (trapezoidal form): stays stable while the cutoff is swept every sample.</summary>
public sealed class Filter(int sampleRate)
{
    private double _ic1;
    private double _ic2;
    private double _a1;
    private double _a2;
    private double _a3;
    private double _k = 1;

    public float Low { get; private set; }
    public float Band { get; private set; }
    public float High { get; private set; }

    public Filter Tune(double cutoff, double q)
    {
        cutoff = Math.Clamp(cutoff, 20, sampleRate * 0.45);
        double g = Math.Tan(Math.PI * cutoff / sampleRate);
        _k = 1 / q;
        _a1 = 1 / (1 + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
        return this;
    }

    public void Process(float x)
    {
        double v3 = x - _ic2;
        double v1 = _a1 * _ic1 + _a2 * v3;
        double v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        Low = (float)v2;
        Band = (float)v1;
        High = (float)(x - _k * v1 - v2);
    }
}
