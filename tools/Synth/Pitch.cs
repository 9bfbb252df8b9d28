namespace Dogfight.Synth;

public static class Pitch
{
    private static readonly int[] Semitones = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G

    /// <summary>MIDI note number of a name such as "A4", "C#5" or "Bb3".</summary>
    public static int Parse(string name)
    {
        int note = Semitones[char.ToUpperInvariant(name[0]) - 'A'];
        int i = 1;
        if (name[i] == '#')
        {
            note++;
            i++;
        }
        else if (name[i] == 'b')
        {
            note--;
            i++;
        }
        int octave = int.Parse(name.AsSpan(i), System.Globalization.CultureInfo.InvariantCulture);
        return (octave + 1) * 12 + note;
    }

    public static double Hz(double midi) => 440 * Math.Pow(2, (midi - 69) / 12);
}
