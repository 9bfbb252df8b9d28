using Dogfight.Game;
using Dogfight.Scripting;

namespace Dogfight.Publish;

/// <summary>
/// Finds what a script names under <c>CS</c> that no binding has: <c>CS.Type</c>, <c>CS.Type.Member</c>, and members
/// reached further along a chain whose types the bindings declare (<c>CS.Text.Of(x).Content</c>), each with the
/// closest name there is; and calls whose number of arguments the member's binding rules out. Names a script builds
/// at run time (<c>CS[name]</c>, locals holding objects) are not followed.
/// </summary>
public static class ScriptMemberCheck
{
    /// <summary>Every problem of <paramref name="source"/>, as "FILE:LINE: what" with <paramref name="file"/> as given.</summary>
    public static IReadOnlyList<string> Check(string file, string source)
    {
        var types = LuaApiReference.Types().ToDictionary(t => t.Name, StringComparer.Ordinal);
        var tokens = LuaTokens.Read(source);
        var problems = new List<string>();
        for (var i = 0; i + 2 < tokens.Count; i++)
        {
            if (!(tokens[i].Is(LuaTokenKind.Name, "CS") && tokens[i + 1].Is(LuaTokenKind.Symbol, ".") && tokens[i + 2].Kind == LuaTokenKind.Name)
                || (i > 0 && tokens[i - 1].Kind == LuaTokenKind.Symbol && tokens[i - 1].Text is "." or ":"))
            {
                continue;
            }

            var typeToken = tokens[i + 2];
            if (!types.TryGetValue(typeToken.Text, out var type))
            {
                problems.Add($"{file}:{typeToken.Line}: CS.{typeToken.Text}: no type of that name is open to scripts{Closest(typeToken.Text, types.Keys)}");
                continue;
            }

            Follow(file, tokens, i + 3, type, isStatic: true, $"CS.{type.Name}", types, problems);
        }

        return problems;
    }

    // Walks ".Member", ":Member(...)", "(...)" from tokens[at] on while the type of each step is known.
    private static void Follow(string file, List<LuaToken> tokens, int at, HostType type, bool isStatic, string path, Dictionary<string, HostType> types, List<string> problems)
    {
        while (at + 1 < tokens.Count && tokens[at].Kind == LuaTokenKind.Symbol && tokens[at].Text is "." or ":" && tokens[at + 1].Kind == LuaTokenKind.Name)
        {
            var colon = tokens[at].Text == ":";
            var nameToken = tokens[at + 1];
            var member = MembersOf(type, isStatic).FirstOrDefault(m => m.Name == nameToken.Text);
            var where = $"{path}{tokens[at].Text}{nameToken.Text}";
            if (member is null)
            {
                var kind = isStatic ? "static member" : "member";
                problems.Add($"{file}:{nameToken.Line}: {where}: {path} has no {kind} '{nameToken.Text}'{Closest(nameToken.Text, MembersOf(type, isStatic).Select(m => m.Name))}");
                return;
            }

            at += 2;
            if (!member.IsMethod)
            {
                if (!NextType(member, types, out type))
                {
                    return;
                }

                isStatic = false;
                path = where;
                continue;
            }

            if (!Arguments(tokens, at, out var count, out var open, out var next))
            {
                return;
            }

            // A method reached with a dot takes its receiver as the first argument.
            var given = !isStatic && !colon ? count - 1 : count;
            if (given > member.MaxArguments || (!open && given < member.MinArguments))
            {
                var expected = member.MinArguments == member.MaxArguments ? $"{member.MinArguments}" : $"{member.MinArguments} to {member.MaxArguments}";
                problems.Add($"{file}:{nameToken.Line}: {where}: takes {expected} argument{(member.MaxArguments == 1 ? "" : "s")}, given {given}{(open ? " or more" : "")}");
            }

            if (!NextType(member, types, out type))
            {
                return;
            }

            isStatic = false;
            path = where + "(...)";
            at = next;
        }
    }

    private static IEnumerable<HostMemberDoc> MembersOf(HostType type, bool isStatic)
    {
        for (HostType? t = type; t is not null; t = isStatic ? null : t.BaseType)
        {
            foreach (var m in LuaApiReference.Members(t).Where(m => m.IsStatic == isStatic))
            {
                yield return m;
            }
        }
    }

    private static bool NextType(HostMemberDoc member, Dictionary<string, HostType> types, out HostType type)
    {
        type = null!;
        return member.Returns is { } r && types.TryGetValue(r.TrimEnd('?'), out type!);
    }

    /// <summary>
    /// The call's arguments from tokens[at]: "(a, b)", a string or a table. <paramref name="open"/> when the last
    /// one may give several values (a call or "..."), so only a count above the limit is certain.
    /// </summary>
    private static bool Arguments(List<LuaToken> tokens, int at, out int count, out bool open, out int next)
    {
        count = 0;
        open = false;
        next = at + 1;
        if (at >= tokens.Count)
        {
            return false;
        }

        var first = tokens[at];
        if (first.Kind == LuaTokenKind.String)
        {
            count = 1;
            return true;
        }

        if (first.Kind != LuaTokenKind.Symbol || first.Text is not ("(" or "{"))
        {
            return false;
        }

        var close = Close(tokens, at);
        if (close < 0)
        {
            return false;
        }

        next = close + 1;
        if (first.Text == "{")
        {
            count = 1;
            return true;
        }

        var depth = 0;
        var last = at;
        for (var i = at + 1; i < close; i++)
        {
            var t = tokens[i];
            if (t.Kind != LuaTokenKind.Symbol)
            {
                continue;
            }

            if (t.Text is "(" or "{" or "[")
            {
                depth++;
            }
            else if (t.Text is ")" or "}" or "]")
            {
                depth--;
            }
            else if (t.Text == "," && depth == 0)
            {
                count++;
                last = i;
            }
        }

        if (close == at + 1)
        {
            return true;
        }

        count++;
        var end = tokens[close - 1];
        open = end.Is(LuaTokenKind.Symbol, "...") || (end.Is(LuaTokenKind.Symbol, ")") && !StartsWithParenthesis(tokens, last + 1, close - 1));
        if (open)
        {
            count--;
        }

        return true;
    }

    // "(f())" gives one value however many f gives: only a call at the end of the argument may give more.
    private static bool StartsWithParenthesis(List<LuaToken> tokens, int from, int closing) =>
        tokens[from].Is(LuaTokenKind.Symbol, "(") && Close(tokens, from) == closing;

    private static int Close(List<LuaToken> tokens, int open)
    {
        var depth = 0;
        for (var i = open; i < tokens.Count; i++)
        {
            if (tokens[i].Kind != LuaTokenKind.Symbol)
            {
                continue;
            }

            if (tokens[i].Text is "(" or "{" or "[")
            {
                depth++;
            }
            else if (tokens[i].Text is ")" or "}" or "]")
            {
                depth--;
                if (depth == 0)
                {
                    return i;
                }
            }
        }

        return -1;
    }

    private static string Closest(string name, IEnumerable<string> candidates)
    {
        var best = candidates
            .Select(c => (Name: c, Distance: Distance(name.ToLowerInvariant(), c.ToLowerInvariant())))
            .OrderBy(c => c.Distance)
            .ThenBy(c => c.Name, StringComparer.Ordinal)
            .FirstOrDefault();
        return best.Name is null || best.Distance > Math.Max(3, name.Length / 2) ? "" : $" (closest: {best.Name})";
    }

    private static int Distance(string a, string b)
    {
        var row = Enumerable.Range(0, b.Length + 1).ToArray();
        for (var i = 1; i <= a.Length; i++)
        {
            var diagonal = row[0];
            row[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }

        return row[b.Length];
    }
}
