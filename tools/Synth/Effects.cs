namespace Dogfight.Synth;

/// <summary>The one-shot effects of a round and of the menus.</summary>
public static class Effects
{
    /// <summary>
    /// Cannon shot: a falling thump, a bright crack and a short chip "pew" on top. It is over within 0.11 s, before
    /// the next shot of a burst (the gun fires every 0.12 s) starts on the one effect channel.
    /// </summary>
    public static Track Gun(int sr)
    {
        const double length = 0.11;
        var track = Track.ForSeconds(sr, length);
        var noise = new Noise(11);
        var lp = new Filter(sr);
        double thump = 0;
        double pew = 0;
        for (int i = 0; i < track.Length; i++)
        {
            double t = i / (double)sr;
            double attack = Math.Min(1, t / 0.0006);
            thump = Osc.Wrap(thump + (55 + 170 * Math.Exp(-t * 26)) / sr);
            double body = Osc.Sine(thump) * Math.Exp(-t * 28);
            lp.Tune(500 + 6500 * Math.Exp(-t * 34), 1.1);
            lp.Process(noise.Next());
            double crack = lp.Low * Math.Exp(-t * 36) * 1.4;
            double dt = (160 + 900 * Math.Exp(-t * 26)) / sr;
            double chip = Osc.Pulse(pew, dt, 0.5) * Math.Exp(-t * 36) * 0.3;
            pew = Osc.Wrap(pew + dt);
            double tail = t > length - 0.03 ? (length - t) / 0.03 : 1;
            track.Samples[i] = (float)(Math.Tanh(1.5 * (body + crack + chip)) * attack * tail);
        }
        return track;
    }

    /// <summary>Missile launch: ignition pop, a resonant rising whoosh with motor flutter, and a climbing tone.</summary>
    public static Track Rocket(int sr)
    {
        const double length = 1.15;
        var track = Track.ForSeconds(sr, length);
        var noise = new Noise(12);
        var bp = new Filter(sr);
        var pop = new Filter(sr).Tune(2500, 0.7);
        var toneLp = new Filter(sr).Tune(2200, 0.7);
        double phase = 0;
        for (int i = 0; i < track.Length; i++)
        {
            double t = i / (double)sr;
            // One noise value per sample feeds both the pop and the whoosh filter.
            double n = noise.Next();
            pop.Process((float)n);
            double ignition = pop.Low * Math.Exp(-t * 22) * 1.2;
            // The band sweeps up from 350 Hz and reaches about 2900 Hz at the end.
            bp.Tune(350 + 2600 * (1 - Math.Exp(-t * 3.5)), 2.8);
            bp.Process((float)n);
            // Swings the loudness between 0.5 and 1, 31 times a second.
            double flutter = 0.75 + 0.25 * Math.Sin(2 * Math.PI * 31 * t);
            // Three factors: a 60 ms fade-in, a decay, and a straight line that reaches zero at
            // the track's end, so the cut makes no click.
            double whooshEnv = Math.Min(1, t / 0.06) * Math.Exp(-t * 1.6) * (1 - t / length);
            double whoosh = (bp.Band * 1.3 + bp.Low * 0.4) * whooshEnv * flutter;
            double dt = (150 + 560 * (1 - Math.Exp(-t * 3))) / sr;
            toneLp.Process(Osc.Saw(phase, dt));
            phase = Osc.Wrap(phase + dt);
            double tone = toneLp.Low * 0.22 * whooshEnv;
            track.Samples[i] = (float)Math.Tanh(1.2 * (ignition + whoosh + tone));
        }
        return track;
    }

    /// <summary>Bullet striking a plane: a short metallic clank of inharmonic partials plus a falling chip blip.</summary>
    public static Track Hit(int sr)
    {
        const double length = 0.14;
        var track = Track.ForSeconds(sr, length);
        var noise = new Noise(13);
        var hp = new Filter(sr).Tune(3000, 0.7);
        double[] freqs = [430, 1087, 1719, 2634];
        double[] gains = [1, 0.6, 0.42, 0.3];
        double[] decays = [30, 40, 48, 60];
        double blip = 0;
        for (int i = 0; i < track.Length; i++)
        {
            double t = i / (double)sr;
            double clank = 0;
            for (int p = 0; p < freqs.Length; p++)
            {
                clank += Math.Sin(2 * Math.PI * freqs[p] * t) * gains[p] * Math.Exp(-t * decays[p]);
            }
            hp.Process(noise.Next());
            double tick = hp.High * Math.Exp(-t * 90) * 1.2;
            double dt = (260 + 1100 * Math.Exp(-t * 40)) / sr;
            double chip = Osc.Pulse(blip, dt, 0.5) * Math.Exp(-t * 40) * 0.35;
            blip = Osc.Wrap(blip + dt);
            double attack = Math.Min(1, t / 0.0005);
            track.Samples[i] = (float)(Math.Tanh(0.45 * clank + tick + chip) * attack * (1 - t / length));
        }
        return track;
    }

    /// <summary>
    /// The player's own plane being hit: a dull body thud, a crunch of band-passed noise and a low falling buzz,
    /// heavier and darker than the bright clank of the player's hits on others.
    /// </summary>
    public static Track Hurt(int sr)
    {
        const double length = 0.22;
        var track = Track.ForSeconds(sr, length);
        var noise = new Noise(16);
        var bp = new Filter(sr);
        double thud = 0;
        double buzz = 0;
        for (int i = 0; i < track.Length; i++)
        {
            double t = i / (double)sr;
            double attack = Math.Min(1, t / 0.001);
            thud = Osc.Wrap(thud + (60 + 110 * Math.Exp(-t * 30)) / sr);
            double body = Osc.Sine(thud) * Math.Exp(-t * 16) * 1.1;
            bp.Tune(700 + 1400 * Math.Exp(-t * 25), 1.4);
            bp.Process(noise.Next());
            double crunch = bp.Band * Math.Exp(-t * 22) * 2.2;
            double dt = (110 + 420 * Math.Exp(-t * 14)) / sr;
            double low = Osc.Pulse(buzz, dt, 0.25) * Math.Exp(-t * 12) * 0.3;
            buzz = Osc.Wrap(buzz + dt);
            double tail = t > length - 0.05 ? (length - t) / 0.05 : 1;
            track.Samples[i] = (float)(Math.Tanh(1.4 * (body + crunch + low)) * attack * tail);
        }
        return track;
    }

    /// <summary>
    /// Plane blowing up: sub boom, rumbling low-passed noise, crackling debris and a little bit-crush grit, all
    /// within half a second, so the player's guns (which wait while it sounds) are back within any burst held that long.
    /// </summary>
    public static Track Explosion(int sr)
    {
        const double length = 0.5;
        var track = Track.ForSeconds(sr, length);
        var noise = new Noise(14);
        var lp = new Filter(sr);
        var crackleHp = new Filter(sr).Tune(2500, 0.7);
        double boom = 0;
        double held = 0;
        double crackle = 0;
        for (int i = 0; i < track.Length; i++)
        {
            double t = i / (double)sr;
            double attack = Math.Min(1, t / 0.004);
            boom = Osc.Wrap(boom + (32 + 95 * Math.Exp(-t * 15)) / sr);
            double sub = Osc.Sine(boom) * Math.Exp(-t * 9) * 1.1;
            lp.Tune(140 + 3600 * Math.Exp(-t * 12), 0.9);
            lp.Process(noise.Next());
            // Holding every third sample gives the rumble the crunchy edge of an old sound chip.
            if (i % 3 == 0)
            {
                held = lp.Low;
            }
            double rumble = (0.6 * lp.Low + 0.4 * held) * Math.Exp(-t * 6.5) * 1.6;
            if (noise.NextUnit() < 0.008 * Math.Exp(-t * 6))
            {
                crackle = 0.9 * noise.Next() * Math.Exp(-t * 6);
            }
            crackle *= 0.985;
            crackleHp.Process((float)(crackle * noise.Next()));
            double debris = crackleHp.High * 1.3;
            double tail = t > length - 0.2 ? (length - t) / 0.2 : 1;
            track.Samples[i] = (float)(Math.Tanh(1.3 * (sub + rumble + debris)) * attack * tail);
        }
        return track;
    }

    /// <summary>Menu button: a two-step square "bip".</summary>
    public static Track Click(int sr)
    {
        const double length = 0.075;
        var track = Track.ForSeconds(sr, length);
        double phase = 0;
        for (int i = 0; i < track.Length; i++)
        {
            double t = i / (double)sr;
            // Steps up a fifth after 22 ms while the phase runs on. The cast matters, as integer
            // division by the sample rate would give 0.
            double dt = (t < 0.022 ? 1320 : 1980) / (double)sr;
            double env = Math.Min(1, t / 0.001) * Math.Exp(-t * 38) * (1 - t / length);
            track.Samples[i] = (float)(Osc.Pulse(phase, dt, 0.5) * env);
            phase = Osc.Wrap(phase + dt);
        }
        return track;
    }

    /// <summary>Victory fanfare in C major: pickup arpeggio, a held high C over a chord, drum roll and crash.</summary>
    public static Track Win(int sr)
    {
        // At 150 bpm a step lasts 0.1 s, so the held notes, kick and crash on step 8 all land at
        // 0.8 s. The patterns below must keep that step in common.
        var tempo = new Tempo(sr, 150);
        var voices = new Instruments(sr, seed: 15);
        const double length = 2.4;
        var track = Track.ForSeconds(sr, length);
        var lead = Track.ForSeconds(sr, length);
        var low = Track.ForSeconds(sr, length);
        var drums = Track.ForSeconds(sr, length);
        foreach (Note note in Pattern.Parse("G4 C5 E5 G5 - E5 G5 - C6 - - - - - - - - - - - - -"))
        {
            voices.Lead(lead, tempo.Sample(note.Step), note.Midi, tempo.Gate(note.Steps), 1f, duty: 0.5);
        }
        foreach (Note note in Pattern.Parse("E4 G4 C5 E5 - C5 E5 - G5 - - - - - - - - - - - - -"))
        {
            // A quieter, thinner second voice under the melody, on the same track.
            voices.Lead(lead, tempo.Sample(note.Step), note.Midi, tempo.Gate(note.Steps), 0.45f, duty: 0.125);
        }
        foreach (Note note in Pattern.Parse("C3 - G2 - - - G2 - C3 - - - - - - - - - - - - -"))
        {
            voices.Bass(low, tempo.Sample(note.Step), note.Midi, tempo.Gate(note.Steps), 1f);
        }
        int[] sparkle = [72, 76, 79, 84, 88, 91, 96];
        for (int k = 0; k < sparkle.Length; k++)
        {
            // Half steps put the notes 50 ms apart from step 10 on, and each is gated for a full
            // step, so neighbours overlap into a shimmer.
            voices.Arp(lead, tempo.Sample(10 + k * 0.5), sparkle[k], tempo.Gate(1), 0.35f);
        }
        for (int step = 0; step < 8; step++)
        {
            // The roll swells from 0.35 to 0.77 over the eight pickup steps.
            voices.Snare(drums, tempo.Sample(step), 0.35f + 0.06f * step);
        }
        voices.Kick(drums, tempo.Sample(8), 1f);
        voices.Crash(drums, tempo.Sample(8), 0.55f);
        track.Mix(lead, 0.5f);
        track.Mix(low, 0.5f);
        track.Mix(drums, 0.5f);
        return track;
    }

    /// <summary>Defeat: a drooping "wah wah wah waaah" through a closing filter, ending on a sagging low note.</summary>
    public static Track Lose(int sr)
    {
        const double length = 2.6;
        var track = Track.ForSeconds(sr, length);
        (double Start, double Length, double Midi)[] notes =
            [(0.0, 0.32, 67), (0.36, 0.32, 66), (0.72, 0.32, 65), (1.08, 1.3, 64)];
        foreach ((double start, double len, double midi) in notes)
        {
            var lp = new Filter(sr);
            double phase = 0;
            double bass = 0;
            long at = track.At(start);
            // The extra 0.08 s is the release time of the envelope below; a smaller value would
            // cut the release short.
            int n = (int)((len + 0.08) * sr);
            bool last = len > 1;
            for (int i = 0; i < n; i++)
            {
                double t = i / (double)sr;
                // Once 0.5 s have passed, the last note slides down and is 1.2 semitones flat when
                // its gate ends.
                double sag = last && t > 0.5 ? -1.2 * (t - 0.5) / (len - 0.5) : 0;
                double vib = last ? 0.35 * Math.Sin(2 * Math.PI * 4.5 * t) * Math.Min(1, t / 0.3) : 0;
                double dt = Pitch.Hz(midi + sag + vib) / sr;
                // Each note opens and closes the filter: the trombone "wah".
                double wah = Math.Sin(Math.PI * Math.Min(1, t / (last ? 1.1 : len)));
                lp.Tune(350 + 2000 * wah, 2.2);
                lp.Process(Osc.Saw(phase, dt) * 0.6f + Osc.Pulse(phase, dt, 0.5) * 0.4f);
                phase = Osc.Wrap(phase + dt);
                // Two octaves below the note. It follows the sag but not the vibrato, so the low
                // end stays steady.
                double bdt = Pitch.Hz(midi - 24 + sag) / sr;
                double sub = Osc.Triangle(bass) * 0.5;
                bass = Osc.Wrap(bass + bdt);
                double env = new Envelope(0.02, 0.1, 0.85, 0.08).Level(t, len);
                track.Add(at + i, (float)((lp.Low + sub) * env));
            }
        }
        return track;
    }
}
