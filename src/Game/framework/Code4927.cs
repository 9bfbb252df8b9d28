/*
 * Decodes by plain substitution in two passes over the tables in ScrambleTables, numbers first and
 * then characters, each pass running only if HasMarkers finds both markers in the text at that
 * point.
 */
namespace Dogfight.Game;

/// <summary>Turns a downloaded text from its published (tokenised) form back into plain text.</summary>
public static class Code4927
{
#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    /// <summary>Decodes <paramref name="str"/>; a text without both markers comes back unchanged.</summary>
    public static string scode(string str)
#pragma warning restore IDE1006
    {
        var text = str;
        if (HasMarkers(text))
        {
            for (var i = 0; i < ScrambleTables.NumberTokens.Length; i++)
            {
                // Token and value pair by index, so both tables must stay aligned; each
                // replacement searches the previous one's result, so table order can matter.
                text = text.Replace(
                    ScrambleTables.NumberTokens[i],
                    ScrambleTables.NumberValues[i].ToString(System.Globalization.CultureInfo.InvariantCulture),
                    StringComparison.Ordinal);
            }
        }

        // Tested afresh, since the number pass may have replaced the last markers.
        if (HasMarkers(text))
        {
            for (var i = 0; i < ScrambleTables.CharacterTokens.Length; i++)
            {
                text = text.Replace(
                    ScrambleTables.CharacterTokens[i],
                    ScrambleTables.CharacterValues[i].ToString(),
                    StringComparison.Ordinal);
            }
        }

        return text;
    }

    /// <summary>
    /// Accepts the markers anywhere and in either order, so true does not prove a complete token;
    /// null text throws.
    /// </summary>
    private static bool HasMarkers(string text) =>
        text.Contains(ScrambleTables.Prefix, StringComparison.Ordinal)
        && text.Contains(ScrambleTables.Suffix, StringComparison.Ordinal);
}
