namespace Dogfight.Synth;

/// <summary>Final gain stage: every clip is brought to the same short-term loudness, then soft-limited.</summary>
public static class Master
{
    /// <summary>Weighted loudest-100-ms RMS every clip is scaled to (dB), so music and effects sit at one level.</summary>
    public const double TargetDb = -12;

    private const float Knee = 0.7f;
    private const float Ceiling = 0.94f;

    public static float[] Finish(Track track)
    {
        float[] s = (float[])track.Samples.Clone();
        if (track.Loop)
        {
            // Removing the mean keeps a loop seamless (no step) while taking out any DC.
            float mean = s.Average();
            for (int i = 0; i < s.Length; i++)
            {
                s[i] -= mean;
            }
        }
        float gain = (float)(Math.Pow(10, TargetDb / 20) / LoudestWindowRms(s, track.SampleRate));
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = SoftLimit(s[i] * gain);
        }
        if (!track.Loop)
        {
            // A one-shot must start and end on silence or the player hears a click.
            int fade = Math.Min(s.Length / 4, track.SampleRate / 200);
            for (int i = 0; i < fade; i++)
            {
                s[s.Length - 1 - i] *= i / (float)fade;
            }
            s[0] = 0;
        }
        return s;
    }

    /// <summary>
    /// Loudest 100 ms RMS after a rough ear weighting (low cut, presence lift), so a bass-heavy boom and a
    /// bright click that measure the same also sound about as loud.
    /// </summary>
    public static double LoudestWindowRms(float[] samples, int sampleRate)
    {
        var lowCut = new Filter(sampleRate).Tune(100, 0.7);
        var presence = new Filter(sampleRate).Tune(1500, 0.7);
        var s = new float[samples.Length];
        for (int i = 0; i < s.Length; i++)
        {
            lowCut.Process(samples[i]);
            presence.Process(lowCut.High);
            s[i] = lowCut.High + 0.6f * presence.High;
        }
        int window = Math.Min(s.Length, sampleRate / 10);
        int hop = Math.Max(1, sampleRate / 100);
        double best = 1e-9;
        for (int start = 0; start + window <= s.Length; start += hop)
        {
            double sum = 0;
            for (int i = start; i < start + window; i++)
            {
                sum += s[i] * (double)s[i];
            }
            best = Math.Max(best, Math.Sqrt(sum / window));
        }
        return best;
    }

    private static float SoftLimit(float x)
    {
        float a = Math.Abs(x);
        if (a <= Knee)
        {
            return x;
        }
        float over = (a - Knee) / (Ceiling - Knee);
        return Math.Sign(x) * (Knee + (Ceiling - Knee) * (float)Math.Tanh(over));
    }
}
