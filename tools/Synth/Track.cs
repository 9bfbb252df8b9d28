namespace Dogfight.Synth;

/// <summary>
/// A mix buffer. A looping track wraps writes past its end back to its start, so note tails and echoes
/// that cross the loop point continue seamlessly on the next pass.
/// </summary>
public sealed class Track(int sampleRate, int length, bool loop)
{
    public int SampleRate { get; } = sampleRate;
    public bool Loop { get; } = loop;
    public float[] Samples { get; } = new float[length];
    public int Length => Samples.Length;

    public static Track ForSeconds(int sampleRate, double seconds) =>
        new(sampleRate, (int)Math.Round(seconds * sampleRate), loop: false);

    public long At(double seconds) => (long)Math.Round(seconds * SampleRate);

    public void Add(long index, float value)
    {
        if (Loop)
        {
            index %= Length;
            if (index < 0)
            {
                index += Length;
            }
        }
        else if (index < 0 || index >= Length)
        {
            return;
        }
        Samples[index] += value;
    }

    public void Mix(Track other, float gain)
    {
        for (int i = 0; i < other.Length; i++)
        {
            Add(i, other.Samples[i] * gain);
        }
    }

    /// <summary>Adds decaying copies (no feedback loop), so a looping track's echo is exact around the seam.</summary>
    public void Echo(double delaySeconds, float gain, int taps)
    {
        var dry = (float[])Samples.Clone();
        long delay = At(delaySeconds);
        float g = gain;
        for (int tap = 1; tap <= taps; tap++, g *= gain)
        {
            for (int i = 0; i < dry.Length; i++)
            {
                Add(i + delay * tap, dry[i] * g);
            }
        }
    }
}
