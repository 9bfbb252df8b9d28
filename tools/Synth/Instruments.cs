/*
 * Renders single notes and drum hits by adding samples to a track from a start position, so sounds
 * can overlap. The pitched voices take a MIDI number and a gate in seconds, and run on past the
 * gate for the envelope's release; the drums have fixed lengths. Oscillator phase and filters are
 * created per call, while the noise generator is shared, so a drum hit's exact samples depend on
 * the hits rendered before it.
 */
namespace Dogfight.Synth;

/// <summary>The voices of the tunes. Each renders one note or hit into a track at a sample position.</summary>
public sealed class Instruments(int sampleRate, uint seed)
{
    private readonly Noise noise = new(seed);

    /// <summary>Pulse lead with a delayed vibrato and a slow duty sweep, softened by a low-pass.</summary>
    public void Lead(Track track, long start, double midi, double gate, float velocity, double duty = 0.25)
    {
        var env = new Envelope(0.004, 0.09, 0.7, 0.06);
        var lp = new Filter(sampleRate).Tune(4800, 0.7);
        // Covers gate plus release, so the loop runs until the envelope has come down to zero.
        int n = (int)((gate + env.Release) * sampleRate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)sampleRate;
            // No vibrato for the first 0.14 s, then it grows to 0.22 semitones over 0.2 s. Short
            // notes therefore stay plain.
            double vibDepth = t < 0.14 ? 0 : Math.Min(1, (t - 0.14) / 0.2) * 0.22;
            double bend = t < 0.012 ? -0.6 * (1 - t / 0.012) : 0; // tiny scoop into each note
            double hz = Pitch.Hz(midi + bend + vibDepth * Math.Sin(2 * Math.PI * 5.6 * t));
            double dt = hz / sampleRate;
            // The pulse width drifts by 0.08 either way, 0.17 to 0.33 for the default. A base duty
            // needs to lie more than 0.08 from 0 and from 1.
            double d = duty + 0.08 * Math.Sin(2 * Math.PI * 0.9 * t);
            lp.Process(Osc.Pulse(phase, dt, d));
            phase = Osc.Wrap(phase + dt);
            track.Add(start + i, (float)(lp.Low * env.Level(t, gate) * velocity));
        }
    }

    /// <summary>Thin, plucky pulse for arpeggios.</summary>
    public void Arp(Track track, long start, double midi, double gate, float velocity)
    {
        // Peaks after 2 ms and drops to 0.3 within the next 50 ms, which gives the pluck without a
        // filter.
        var env = new Envelope(0.002, 0.05, 0.3, 0.03);
        int n = (int)((gate + env.Release) * sampleRate);
        double dt = Pitch.Hz(midi) / sampleRate;
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)sampleRate;
            float s = Osc.Pulse(phase, dt, 0.125);
            phase = Osc.Wrap(phase + dt);
            track.Add(start + i, (float)(s * env.Level(t, gate) * velocity));
        }
    }

    /// <summary>Triangle-and-square bass with a plucked filter.</summary>
    public void Bass(Track track, long start, double midi, double gate, float velocity)
    {
        var env = new Envelope(0.002, 0.14, 0.6, 0.03);
        var lp = new Filter(sampleRate);
        int n = (int)((gate + env.Release) * sampleRate);
        double dt = Pitch.Hz(midi) / sampleRate;
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)sampleRate;
            // The cutoff falls from 2660 Hz towards 260 Hz, so each note starts bright and turns
            // round. It is retuned per sample to keep the sweep smooth.
            lp.Tune(260 + 2400 * Math.Exp(-t * 16), 1.3);
            lp.Process(0.7f * Osc.Triangle(phase) + 0.5f * Osc.Pulse(phase, dt, 0.5));
            phase = Osc.Wrap(phase + dt);
            track.Add(start + i, (float)(lp.Low * env.Level(t, gate) * velocity));
        }
    }

    /// <summary>Two detuned saws, slow attack: a soft bed under the lift sections.</summary>
    public void Pad(Track track, long start, double midi, double gate, float velocity)
    {
        var env = new Envelope(0.09, 0.3, 0.75, 0.2);
        var lp = new Filter(sampleRate).Tune(1700, 0.6);
        int n = (int)((gate + env.Release) * sampleRate);
        // The saws lie 0.18 semitones apart and drift in and out of step, about 2.3 times a second
        // at 220 Hz.
        double dtA = Pitch.Hz(midi + 0.09) / sampleRate;
        double dtB = Pitch.Hz(midi - 0.09) / sampleRate;
        double a = 0;
        // Starting the second saw elsewhere in its cycle keeps the two from jumping together at
        // the start of the note.
        double b = 0.37;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)sampleRate;
            lp.Process(0.5f * (Osc.Saw(a, dtA) + Osc.Saw(b, dtB)));
            a = Osc.Wrap(a + dtA);
            b = Osc.Wrap(b + dtB);
            track.Add(start + i, (float)(lp.Low * env.Level(t, gate) * velocity));
        }
    }

    /// <summary>
    /// A sine that drops from 196 Hz towards 46 Hz, with a noise click of a few milliseconds on
    /// top.
    /// </summary>
    public void Kick(Track track, long start, float velocity)
    {
        int n = (int)(0.32 * sampleRate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)sampleRate;
            double hz = 46 + 150 * Math.Exp(-t * 32);
            phase = Osc.Wrap(phase + hz / sampleRate);
            // The 0.32 here and in the sample count are the same length in seconds. They must
            // agree for the hit to end at zero.
            double amp = Math.Min(1, t / 0.001) * Math.Exp(-t * 9) * (1 - t / 0.32);
            // Tanh comes before the loudness curve, so the flattened wave keeps its shape as the
            // hit fades.
            double body = Math.Tanh(1.6 * Osc.Sine(phase)) * amp;
            double click = noise.Next() * Math.Min(1, t / 0.0005) * Math.Exp(-t * 320) * 0.35;
            track.Add(start + i, (float)((body + click) * velocity));
        }
    }

    /// <summary>
    /// Mixes band and high noise with a short triangle tone falling from 220 Hz towards 160 Hz. The
    /// tone decays about twice as fast, so the noise is left ringing.
    /// </summary>
    public void Snare(Track track, long start, float velocity)
    {
        int n = (int)(0.24 * sampleRate);
        var bp = new Filter(sampleRate).Tune(1900, 0.7);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)sampleRate;
            // Needs "this", because a local further down in the loop is also called noise.
            bp.Process(this.noise.Next());
            double hz = 160 + 60 * Math.Exp(-t * 40);
            phase = Osc.Wrap(phase + hz / sampleRate);
            double fade = 1 - t / 0.24;
            double noise = (0.8 * bp.Band + 0.35 * bp.High) * Math.Exp(-t * 15);
            double tone = Osc.Triangle(phase) * Math.Exp(-t * 32) * 0.7;
            track.Add(start + i, (float)((noise + tone) * Math.Min(1, t / 0.0008) * fade * velocity));
        }
    }

    /// <summary>
    /// High-passed noise in two lengths: 0.06 s with a steep decay when closed, 0.3 s with a slow
    /// one when open. A later closed hat does not cut off an open one; they simply add.
    /// </summary>
    public void Hat(Track track, long start, float velocity, bool open)
    {
        double length = open ? 0.3 : 0.06;
        double decay = open ? 11 : 75;
        int n = (int)(length * sampleRate);
        var hp = new Filter(sampleRate).Tune(6800, 0.8);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)sampleRate;
            hp.Process(noise.Next());
            track.Add(start + i, (float)(hp.High * Math.Min(1, t / 0.001) * Math.Exp(-t * decay) * (1 - t / length) * velocity));
        }
    }

    /// <summary>
    /// Built like the hat, but with a lower cutoff and a much slower decay. The exponential still
    /// leaves about 1.5 % at 1.4 s, and the straight fade takes that to zero.
    /// </summary>
    public void Crash(Track track, long start, float velocity)
    {
        const double length = 1.4;
        int n = (int)(length * sampleRate);
        var hp = new Filter(sampleRate).Tune(4200, 0.6);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)sampleRate;
            hp.Process(noise.Next());
            track.Add(start + i, (float)(hp.High * Math.Min(1, t / 0.002) * Math.Exp(-t * 3) * (1 - t / length) * velocity));
        }
    }
}
