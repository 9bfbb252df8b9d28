namespace Dogfight.Synth;

/// <summary>Sixteenth-note step grid at a tempo.</summary>
public sealed class Tempo(int sampleRate, double bpm)
{
    public const int StepsPerBar = 16;

    public double StepSeconds { get; } = 60.0 / bpm / 4;

    public long Sample(double step) => (long)Math.Round(step * StepSeconds * sampleRate);

    /// <summary>How long a note of this many steps is held before its release.</summary>
    public double Gate(int steps, double legato = 0.92) => steps * StepSeconds * legato;

    public int SamplesFor(int bars) => (int)Sample(bars * StepsPerBar);
}
