using System.Globalization;

namespace Dogfight.Engine;

/// <summary>
/// Decimal texts of small whole numbers, made once and kept, for texts that change during play (scores, roster
/// indices as object names), so showing a number costs no garbage.
/// </summary>
public static class NumberText
{
    /// <summary>Numbers from 0 up to this one (excluded) are kept; others are made each time.</summary>
    public const int Kept = 1024;

    private static readonly string[] Texts = Make();

    public static string Of(int value)
    {
        if (value < 0 || value >= Kept)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }

        return Texts[value];
    }

    // All made at once, on first use (a scene's load names its planes with them), so a new score in play makes none.
    private static string[] Make()
    {
        var texts = new string[Kept];
        for (var i = 0; i < Kept; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return texts;
    }
}
