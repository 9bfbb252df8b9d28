using Dogfight.Game;

namespace Dogfight.Publish;

/// <summary>Writes plain text in the published token form that the game's decoder reads back.</summary>
public static class Scrambler
{
    private static readonly string[] DigitTokens = BuildDigitTokens();

    /// <summary>
    /// Replaces every ASCII digit and lower-case letter by its token. The text must not contain either marker,
    /// or its decoding could not give it back.
    /// </summary>
    public static string Scramble(string plain)
    {
        if (ContainsMarker(plain))
        {
            throw new ArgumentException("text contains a token marker", nameof(plain));
        }

        var result = new System.Text.StringBuilder(plain.Length * 6);
        foreach (var c in plain)
        {
            if (char.IsAsciiDigit(c))
            {
                result.Append(DigitTokens[c - '0']);
            }
            else if (c is >= 'a' and <= 'z')
            {
                result.Append(ScrambleTables.CharacterTokens[ScrambleTables.CharacterValues.IndexOf(c)]);
            }
            else
            {
                result.Append(c);
            }
        }

        return result.ToString();
    }

    public static bool ContainsMarker(string text) =>
        text.Contains(ScrambleTables.Prefix, StringComparison.Ordinal)
        || text.Contains(ScrambleTables.Suffix, StringComparison.Ordinal);

    private static string[] BuildDigitTokens()
    {
        var tokens = new string[10];
        for (var i = 0; i < ScrambleTables.NumberValues.Length; i++)
        {
            tokens[ScrambleTables.NumberValues[i]] = ScrambleTables.NumberTokens[i];
        }

        return tokens;
    }
}
