namespace Dogfight.Synth;

/// <summary>A chord of the tunes: bass root and the chord tones for arpeggios and pads (MIDI numbers).</summary>
public sealed record Chord(int Root, int[] Tones)
{
    public static Chord Of(string root, params string[] tones) =>
        new(Pitch.Parse(root), tones.Select(Pitch.Parse).ToArray());
}
