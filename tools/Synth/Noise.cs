namespace Dogfight.Synth;

/// <summary>Seeded white noise, so every render of the clips is byte-identical.</summary>
public sealed class Noise(uint seed)
{
    private uint state = seed == 0 ? 0x9E3779B9u : seed;

    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (float)(state / (double)uint.MaxValue * 2 - 1);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextUnit() => (Next() + 1) * 0.5;
}
