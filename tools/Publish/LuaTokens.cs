/*
 * Turns Lua source text into a flat list of tokens, each holding its exact text and the line it
 * starts on. Read makes one pass with an index and a line counter, picking a case by the current
 * character, and the Skip helpers return the index just past what they skipped. Helpers that can
 * cross a line break take the counter by ref so that they can advance it, while SkipLine stops in
 * front of the break and leaves it to Read.
 */
namespace Dogfight.Publish;

public enum LuaTokenKind
{
    Name,
    Number,
    String,
    Symbol,
}

/// <summary>One token of Lua source and the line it starts on.</summary>
public readonly record struct LuaToken(LuaTokenKind Kind, string Text, int Line)
{
    /// <summary>
    /// Exact, case-sensitive match. A String token keeps its quotes or long brackets in Text, so
    /// the text compared with it must include them.
    /// </summary>
    public bool Is(LuaTokenKind kind, string text) => Kind == kind && Text == text;
}

/// <summary>
/// Splits Lua source into names, numbers, strings and symbols, leaving out comments, for the checks that read what a
/// script names. It is lenient: the compiler has already refused a script that does not compile.
/// </summary>
public static class LuaTokens
{
    /// <summary>
    /// The order of the cases matters: "--", a long bracket and a number such as ".5" must be tried
    /// before the symbol case, which would take their first character. Each case moves i forward,
    /// so the loop ends.
    /// </summary>
    public static List<LuaToken> Read(string source)
    {
        var tokens = new List<LuaToken>();
        var line = 1;
        var i = 0;
        while (i < source.Length)
        {
            var c = source[i];
            if (c == '\n')
            {
                line++;
                i++;
            }
            else if (char.IsWhiteSpace(c))
            {
                i++;
            }
            else if (c == '-' && At(source, i + 1) == '-')
            {
                // "--[[" or "--[=[" opens a comment that may span lines; level -1 means an
                // ordinary comment, up to the line break.
                var level = LongBracket(source, i + 2);
                i = level >= 0 ? SkipLong(source, i + 2, level, ref line) : SkipLine(source, i);
            }
            else if (c is '"' or '\'')
            {
                // Kept because the skip may advance line, and the token reports where the string
                // starts.
                var start = line;
                var end = SkipQuoted(source, i, ref line);
                tokens.Add(new LuaToken(LuaTokenKind.String, source[i..end], start));
                i = end;
            }
            else if (c == '[' && LongBracket(source, i) is >= 0 and var level)
            {
                var start = line;
                var end = SkipLong(source, i, level, ref line);
                tokens.Add(new LuaToken(LuaTokenKind.String, source[i..end], start));
                i = end;
            }
            else if (char.IsLetter(c) || c == '_' || c > 127)
            {
                var end = i;
                while (end < source.Length && (char.IsLetterOrDigit(source[end]) || source[end] == '_' || source[end] > 127))
                {
                    end++;
                }

                tokens.Add(new LuaToken(LuaTokenKind.Name, source[i..end], line));
                i = end;
            }
            else if (char.IsDigit(c) || (c == '.' && char.IsDigit(At(source, i + 1))))
            {
                var end = i + 1;
                // A sign belongs to the number only right after an exponent letter: "3e-2" is one
                // token, "3-2" is three.
                while (end < source.Length && (char.IsLetterOrDigit(source[end]) || source[end] == '.'
                    || (source[end] is '+' or '-' && source[end - 1] is 'e' or 'E' or 'p' or 'P')))
                {
                    end++;
                }

                tokens.Add(new LuaToken(LuaTokenKind.Number, source[i..end], line));
                i = end;
            }
            else
            {
                // "..." is tested before "..", which is also a prefix of it and would split it in
                // two.
                var length = source.AsSpan(i).StartsWith("...") ? 3 : Symbols2.Any(s => source.AsSpan(i).StartsWith(s)) ? 2 : 1;
                tokens.Add(new LuaToken(LuaTokenKind.Symbol, source.Substring(i, length), line));
                i += length;
            }
        }

        return tokens;
    }

    private static readonly string[] Symbols2 = ["..", "==", "~=", "<=", ">=", "//", "::", "<<", ">>"];

    /// <summary>
    /// Past the end this gives '\0', which matches no tested character, so callers can look ahead
    /// without a bounds check.
    /// </summary>
    private static char At(string s, int i) => i < s.Length ? s[i] : '\0';

    private static int SkipLine(string s, int i)
    {
        while (i < s.Length && s[i] != '\n')
        {
            i++;
        }

        return i;
    }

    // "[[", "[=[", ...: the number of '=' signs, or -1 when this is no long bracket.
    private static int LongBracket(string s, int i)
    {
        if (At(s, i) != '[')
        {
            return -1;
        }

        var level = 0;
        while (At(s, i + 1 + level) == '=')
        {
            level++;
        }

        return At(s, i + 1 + level) == '[' ? level : -1;
    }

    /// <summary>
    /// Expects i at the first '[', and level + 2 is the length of the opening bracket. For
    /// "[=[a]=]" at 0, level 1, the search starts at 3, finds "]=]" at 4 and returns 7. An unclosed
    /// bracket runs to the end of the source.
    /// </summary>
    private static int SkipLong(string s, int i, int level, ref int line)
    {
        var close = "]" + new string('=', level) + "]";
        var end = s.IndexOf(close, i + level + 2, StringComparison.Ordinal);
        end = end < 0 ? s.Length : end + close.Length;
        for (var k = i; k < end; k++)
        {
            if (s[k] == '\n')
            {
                line++;
            }
        }

        return end;
    }

    private static int SkipQuoted(string s, int i, ref int line)
    {
        var quote = s[i];
        var k = i + 1;
        while (k < s.Length && s[k] != quote && s[k] != '\n')
        {
            // A backslash takes the next character with it, so an escaped quote does not end the
            // string.
            if (s[k] == '\\' && k + 1 < s.Length)
            {
                if (s[k + 1] == '\n')
                {
                    line++;
                }

                k++;
            }

            k++;
        }

        return Math.Min(k + 1, s.Length);
    }
}
