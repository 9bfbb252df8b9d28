using System.Collections.Immutable;

namespace Dogfight.Game;

/// <summary>
/// The token tables of the published text form. The publisher writes with them and <see cref="Code4927"/> reads
/// with them, so they live in this one place. No marker character is a letter or a digit, and neither marker
/// starts with its own second character or with the suffix's last one: a marker can then never form across a
/// token's edge, which is what keeps decoding exact.
/// </summary>
public static class ScrambleTables
{
    public const string Prefix = "[`";

    public const string Suffix = "`]";

    /// <summary>Entry i stands for the decimal text of <see cref="NumberValues"/>[i].</summary>
    public static readonly ImmutableArray<string> NumberTokens = Tokens(
        "k7", "x", "q0m", "d3", "wz", "h5r", "b", "t9e", "n2", "vy");

    public static readonly ImmutableArray<int> NumberValues = [4, 9, 2, 7, 0, 5, 1, 8, 6, 3];

    /// <summary>Entry i stands for the character <see cref="CharacterValues"/>[i].</summary>
    public static readonly ImmutableArray<string> CharacterTokens = Tokens(
        "a4", "c8p", "f", "g1", "j6s", "l", "o3u", "pk", "r8", "s0", "u7i", "y2", "e9",
        "i", "m6", "z1c", "kq", "w4n", "3a", "8j", "5", "0o", "7hb", "1g", "6", "9tl");

    public static readonly ImmutableArray<char> CharacterValues =
    [
        'm', 'e', 'q', 'x', 'a', 't', 'h', 'c', 'z', 'l', 'b', 'o', 'r',
        'n', 'd', 'u', 'g', 's', 'v', 'i', 'k', 'w', 'y', 'p', 'f', 'j',
    ];

    private static ImmutableArray<string> Tokens(params string[] inner) =>
        [.. inner.Select(body => Prefix + body + Suffix)];
}
