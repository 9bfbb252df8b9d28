using Dogfight.Game;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Framework;

public class Code4927Tests
{
    [Fact]
    public void Tables_have_the_token_shape_and_no_two_tokens_alike()
    {
        // What keeps a marker from forming across a token's edge, which exact decoding relies on.
        var (prefix, suffix) = (ScrambleTables.Prefix, ScrambleTables.Suffix);
        Assert.DoesNotContain(prefix + suffix, char.IsAsciiLetterOrDigit);
        Assert.NotEqual(prefix[0], prefix[1]);
        Assert.NotEqual(suffix[0], suffix[1]);
        Assert.NotEqual(prefix[0], suffix[1]);

        var tokens = ScrambleTables.NumberTokens.Concat(ScrambleTables.CharacterTokens).ToList();
        Assert.Equal(36, tokens.Count);
        Assert.Equal(36, tokens.Distinct(StringComparer.Ordinal).Count());
        Assert.All(tokens, t => Assert.Matches(@"^\[`[a-z0-9]{1,3}`\]$", t));

        Assert.Equal(Enumerable.Range(0, 10), ScrambleTables.NumberValues.Order());
        Assert.Equal(ScrambleTables.CharacterTokens.Length, ScrambleTables.CharacterValues.Length);
        Assert.Equal("abcdefghijklmnopqrstuvwxyz", string.Concat(ScrambleTables.CharacterValues.Order()));
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("plain text 123 {\"a\": [1, 2]}", "plain text 123 {\"a\": [1, 2]}")]
    [InlineData("[`k7 only the prefix", "[`k7 only the prefix")]
    [InlineData("k7`] only the suffix", "k7`] only the suffix")]
    [InlineData("[`k7`]", "4")]
    [InlineData("[`a4`][`l`]", "mt")]
    [InlineData("x=[`k7`][`b`];", "x=41;")]
    [InlineData("case [`K7`] [`A4`]", "case [`K7`] [`A4`]")]
    [InlineData("markers in prose: [` and `] stay", "markers in prose: [` and `] stay")]
    // The number pass removes the only suffix marker, so the character pass does not run.
    [InlineData("[`k7`][`a4", "4[`a4")]
    // A number replaced first can complete a character token ("[`5`]" is 'k').
    [InlineData("[`[`h5r`]`]", "k")]
    // A character token decoded last is not read again as a number token ("[`x`]" stays).
    [InlineData("[`[`g1`]`]", "[`x`]")]
    public void Scode_decodes_numbers_then_characters(string input, string expected)
    {
        Assert.Equal(expected, Code4927.scode(input));
    }

    [Fact]
    public void Tuning_document_decodes_to_itself()
    {
        var tuning = File.ReadAllText(Path.Combine(PublishRepository.Content, "config", "Trap_Setting", "Dogfight.json"));
        Assert.Equal(tuning, Code4927.scode(tuning));
    }
}
