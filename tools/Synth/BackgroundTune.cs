/*
 * Renders the looping background music from data tables: a chord name for each bar, a melody text
 * and drum lines. Render plays the melody first, then walks the bars and lets BassBar, ArpBar and
 * DrumBar add their part for the bar's chord and section, each on its own track, and finally mixes
 * the tracks. One Instruments object serves all parts, and its seeded noise is drawn by the drums
 * in call order, so changing one hit also changes the noise of later hits.
 */
namespace Dogfight.Synth;

/// <summary>
/// "BGM": 24 bars at 160 bpm in A minor (36 s), three 8-bar sections. Rendered on a looping track so the
/// last bar's tails and echoes fall onto the first bar and the loop has no seam.
/// </summary>
public static class BackgroundTune
{
    /// <summary>
    /// ArpBar needs at least three tones in each chord, because it reads indexes 0 to 3 after
    /// adding one octave tone.
    /// </summary>
    private static readonly Dictionary<string, Chord> Chords = new()
    {
        ["Am"] = Chord.Of("A2", "A4", "C5", "E5"),
        ["F"] = Chord.Of("F2", "F4", "A4", "C5"),
        ["C"] = Chord.Of("C3", "G4", "C5", "E5"),
        ["G"] = Chord.Of("G2", "G4", "B4", "D5"),
        ["E"] = Chord.Of("E2", "G#4", "B4", "E5"),
        ["Em"] = Chord.Of("E2", "G4", "B4", "E5"),
        ["Dm"] = Chord.Of("D3", "F4", "A4", "D5"),
    };

    /// <summary>
    /// One chord name per bar, eight bars per section. The count sets the length of the whole loop,
    /// and a name missing from Chords throws in Render.
    /// </summary>
    private static readonly string[] Progression =
    [
        "Am", "F", "C", "G", "Am", "F", "G", "E",
        "F", "G", "Em", "Am", "F", "G", "Am", "Am",
        "Dm", "Em", "F", "G", "Dm", "Em", "F", "E",
    ];

    /// <summary>
    /// One row per bar with sixteen step tokens, 24 rows to match the 24 entries of Progression.
    /// Lengthen or shorten both together, or the melody drifts from the chords and the loop length.
    /// </summary>
    private const string Melody = """
        E5 - . E5 D5 - C5 - D5 - E5 - A4 - - - |
        C5 - . C5 D5 - C5 - A4 - C5 - F5 - E5 - |
        E5 - . E5 G5 - E5 - D5 - C5 - G4 - - - |
        B4 - . B4 D5 - G5 - F5 - E5 - D5 - B4 - |
        E5 - . E5 D5 - C5 - D5 - E5 - A5 - - - |
        A5 - G5 - F5 - E5 - F5 - A5 - C6 - A5 - |
        B5 - - - G5 - D5 - G5 - B5 - D6 - B5 - |
        G#5 - - - E5 - B4 - G#4 - B4 - E5 - G#5 - |
        A5 - - - - - C6 - - - A5 - G5 - F5 - |
        G5 - - - - - B5 - - - D6 - C6 - B5 - |
        B5 - - - G5 - E5 - - - G5 - B5 - E6 - |
        C6 - - - B5 - A5 - - - - - E5 - A5 - |
        A5 - - - - - C6 - - - A5 - G5 - F5 - |
        G5 - - - - - B5 - - - D6 - E6 - F6 - |
        E6 - - - - - - - C6 - - - A5 - - - |
        . . E5 A5 C6 - B5 A5 G5 - E5 - A5 - - - |
        D5 . D5 . F5 . A5 . D6 - C6 - A5 - F5 - |
        E5 . E5 . G5 . B5 . E6 - D6 - B5 - G5 - |
        F5 . F5 . A5 . C6 . F6 - E6 - C6 - A5 - |
        G5 - - - F5 - - - D5 - - - B4 - - - |
        D5 . D5 . F5 . A5 . D6 - C6 - A5 - F5 - |
        E5 . E5 . G5 . B5 . E6 - D6 - B5 - G5 - |
        A5 - C6 - F6 - E6 - C6 - A5 - F5 - A5 - |
        G#5 - - - - - - - B5 - - - . . . . |
        """;

    public static Track Render(int sampleRate)
    {
        var tempo = new Tempo(sampleRate, 160);
        int bars = Progression.Length;
        var voices = new Instruments(sampleRate, seed: 1);

        var lead = new Track(sampleRate, tempo.SamplesFor(bars), loop: true);
        foreach (Note note in Pattern.Parse(Melody))
        {
            voices.Lead(lead, tempo.Sample(note.Step), note.Midi, tempo.Gate(note.Steps), 1f);
        }
        // A dotted-eighth echo thickens the lead the way old sound chips faked reverb.
        lead.Echo(tempo.StepSeconds * 3, 0.32f, 3);

        var bass = new Track(sampleRate, lead.Length, loop: true);
        var arp = new Track(sampleRate, lead.Length, loop: true);
        var pad = new Track(sampleRate, lead.Length, loop: true);
        var drums = new Track(sampleRate, lead.Length, loop: true);

        for (int bar = 0; bar < bars; bar++)
        {
            Chord chord = Chords[Progression[bar]];
            // Integer division: bars 0 to 7 give section 0, 8 to 15 section 1 and 16 to 23 section
            // 2.
            int section = bar / 8;
            int first = bar * Tempo.StepsPerBar;
            BassBar(voices, bass, tempo, chord, first, section);
            ArpBar(voices, arp, tempo, chord, first, section);
            if (section == 1)
            {
                foreach (int tone in chord.Tones)
                {
                    // The chord is held for nearly the whole bar, an octave below the arpeggio's
                    // written tones, and is heard just in the middle section.
                    voices.Pad(pad, tempo.Sample(first), tone - 12, tempo.Gate(16, 0.98), 0.5f);
                }
            }
            DrumBar(voices, drums, tempo, first, section, bar % 8);
        }

        var mix = new Track(sampleRate, lead.Length, loop: true);
        mix.Mix(lead, 0.30f);
        mix.Mix(bass, 0.40f);
        mix.Mix(arp, 0.085f);
        mix.Mix(pad, 0.11f);
        mix.Mix(drums, 0.55f);
        return mix;
    }

    /// <summary>
    /// Octave is an offset in semitones above the chord root, so 12 is the octave and 7 the fifth.
    /// Over Am with root A2, the pair (14, 7) plays E3 on step 14.
    /// </summary>
    private static void BassBar(Instruments voices, Track bass, Tempo tempo, Chord chord, int first, int section)
    {
        // Root / octave figures: a driving skip in A, straight eighths in B, sixteenth gallop in C.
        (int Step, int Octave)[] figure = section switch
        {
            0 => [(0, 0), (2, 12), (3, 0), (5, 12), (6, 0), (8, 0), (10, 12), (11, 0), (13, 12), (14, 7)],
            1 => [(0, 0), (2, 0), (4, 12), (6, 0), (8, 0), (10, 0), (12, 12), (14, 7)],
            _ => [(0, 0), (1, 0), (2, 12), (3, 0), (4, 0), (5, 0), (6, 12), (7, 0),
                  (8, 0), (9, 0), (10, 12), (11, 0), (12, 7), (13, 7), (14, 12), (15, 7)],
        };
        // The last section strikes all sixteen steps, often with the same pitch twice running, so
        // its notes release earlier to stay distinct.
        double gate = section == 2 ? tempo.Gate(1, 0.7) : tempo.Gate(1, 0.95);
        foreach ((int step, int octave) in figure)
        {
            voices.Bass(bass, tempo.Sample(first + step), chord.Root + octave, gate, 1f);
        }
    }

    private static void ArpBar(Instruments voices, Track arp, Tempo tempo, Chord chord, int first, int section)
    {
        // An up-and-down run of six steps that restarts each bar. Sixteen steps hold two full runs
        // and four more notes, so Am plays A4 C5 E5 A5 E5 C5 twice and ends on A4 C5 E5 A5.
        int[] order = [0, 1, 2, 3, 2, 1];
        int[] tones = [.. chord.Tones, chord.Tones[0] + 12];
        int lift = section == 1 ? 12 : 0;
        for (int step = 0; step < Tempo.StepsPerBar; step++)
        {
            int midi = tones[order[step % order.Length]] + lift;
            voices.Arp(arp, tempo.Sample(first + step), midi, tempo.Gate(1, 0.6), step % 4 == 0 ? 1f : 0.7f);
        }
    }

    /// <summary>
    /// Picks a sixteen-token line for the bar and plays each token on its step. Every letter in a
    /// token is a hit on the same sample: "ksh" is kick, snare and closed hat, and "oh" sounds both
    /// hats. A dot matches no case and is silent.
    /// </summary>
    private static void DrumBar(Instruments voices, Track drums, Tempo tempo, int first, int section, int barInSection)
    {
        string line = section switch
        {
            0 => "kh . h . sh . h k kh . h . sh . oh .",
            1 => "kh h h h ksh h h h kh h h h ksh h oh h",
            _ => "kh . h . h . kh . sh . h . kh . oh kh",
        };
        // The eighth bar of a section swaps in a fill that leads to the next section, or back to
        // the start of the loop.
        if (barInSection == 7)
        {
            line = section == 2
                ? "kh . h . sh . kh . s s s s s s s s"
                : "kh . h . sh . h k kh . h . s s s s";
        }
        else if (barInSection == 3 && section == 0)
        {
            line = "kh . h . sh . h k kh . h k sh . s s";
        }
        // A doubled space would yield an empty token and push the later hits one step on, so keep
        // single spaces.
        string[] steps = line.Split(' ');
        for (int step = 0; step < steps.Length; step++)
        {
            long at = tempo.Sample(first + step);
            float accent = step % 4 == 0 ? 1f : 0.8f;
            foreach (char hit in steps[step])
            {
                switch (hit)
                {
                    case 'k':
                        voices.Kick(drums, at, 1f);
                        break;
                    case 's':
                        // The roll in a fill grows from 0.45 on step 8 to 0.73 on step 15. A fill
                        // that starts on step 12 enters at 0.61.
                        voices.Snare(drums, at, barInSection == 7 && step >= 8 ? 0.45f + 0.04f * (step - 8) : 0.8f);
                        break;
                    case 'h':
                        voices.Hat(drums, at, 0.32f * accent, open: false);
                        break;
                    case 'o':
                        voices.Hat(drums, at, 0.28f, open: true);
                        break;
                }
            }
        }
        if (barInSection == 0)
        {
            voices.Crash(drums, tempo.Sample(first), 0.3f);
        }
    }
}
