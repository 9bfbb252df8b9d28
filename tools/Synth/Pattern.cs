namespace Dogfight.Synth;

/// <summary>
/// Tracker-style note lines: one token per step; a note name starts a note, "-" holds it, "." is a rest,
/// "|" is a bar line for the reader and takes no step.
/// </summary>
public static class Pattern
{
    public static List<Note> Parse(string text, int firstStep = 0)
    {
        var notes = new List<Note>();
        int step = firstStep;
        int start = -1;
        int midi = 0;
        void Close()
        {
            if (start >= 0)
            {
                notes.Add(new Note(start, step - start, midi));
                start = -1;
            }
        }
        foreach (string token in text.Split((char[])[' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries))
        {
            switch (token)
            {
                case "|":
                    continue;
                case "-":
                    break;
                case ".":
                    Close();
                    break;
                default:
                    Close();
                    start = step;
                    midi = Pitch.Parse(token);
                    break;
            }
            step++;
        }
        Close();
        return notes;
    }

    /// <summary>Number of steps a line occupies.</summary>
    public static int Steps(string text) =>
        text.Split((char[])[' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries).Count(t => t != "|");
}
