/*
 * Emits header and samples in one forward pass, since both size fields follow from the sample
 * count.
 */
namespace Dogfight.Synth;

/// <summary>Writes 16-bit PCM mono WAV.</summary>
public static class WavFile
{
    public static void Write(string path, float[] samples, int sampleRate)
    {
        using var stream = File.Create(path);
        using var w = new BinaryWriter(stream);
        int dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        // Bytes after this field: 4 for WAVE, 24 for the fmt chunk, 8 for the data header, then
        // samples.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (float s in samples)
        {
            // Without the clamp, 1.2 would scale to 39320 and wrap negative in the cast.
            w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue));
        }
    }
}
