/*
 * Tests how ConfigValue is built from a JSON element and how its readers parse it as a number or
 * boolean. Every case goes through Convert and then checks the kind, the text or a Try method's
 * result.
 */
using System.Text.Json;
using Dogfight.Game;

namespace Dogfight.Tests.Game.Framework;

public class ConfigValueTests
{
    /// <summary>
    /// Whole numbers take the smallest kind that fits: 2147483647 is Int32, one more is Int64, and
    /// one past the Int64 range becomes Double. A decimal point or exponent makes a Double even for
    /// a whole value, so 3.0 has that kind but prints as 3.
    /// </summary>
    [Theory]
    [InlineData("\"text\"", ConfigValueKind.Text, "text")]
    [InlineData("\"3\"", ConfigValueKind.Text, "3")]
    [InlineData("2147483647", ConfigValueKind.Int32, "2147483647")]
    [InlineData("-2147483648", ConfigValueKind.Int32, "-2147483648")]
    [InlineData("2147483648", ConfigValueKind.Int64, "2147483648")]
    [InlineData("-2147483649", ConfigValueKind.Int64, "-2147483649")]
    [InlineData("9223372036854775808", ConfigValueKind.Double, "9.223372036854776E+18")]
    [InlineData("0", ConfigValueKind.Int32, "0")]
    [InlineData("1.5", ConfigValueKind.Double, "1.5")]
    [InlineData("3.0", ConfigValueKind.Double, "3")]
    [InlineData("1e3", ConfigValueKind.Double, "1000")]
    [InlineData("25E-1", ConfigValueKind.Double, "2.5")]
    [InlineData("true", ConfigValueKind.Boolean, "True")]
    [InlineData("false", ConfigValueKind.Boolean, "False")]
    [InlineData("[1, \"a\", {\"k\": 1}, true, [2]]", ConfigValueKind.Array, "[1,a,null,True,[2]]")]
    public void Json_nodes_convert_by_kind(string json, ConfigValueKind kind, string text)
    {
        var value = Convert(json);
        Assert.NotNull(value);
        Assert.Equal(kind, value.Kind);
        Assert.Equal(text, value.ToString());
    }

    [Theory]
    [InlineData("null")]
    [InlineData("{\"a\": 1}")]
    public void Objects_and_null_give_nothing(string json) => Assert.Null(Convert(json));

    [Fact]
    public void Array_elements_keep_their_places_and_objects_or_nulls_become_nothing()
    {
        var value = Convert("[7, {\"a\": 1}, null, 2147483648]")!;
        Assert.Equal(4, value.Items.Length);
        Assert.Equal(7, value.Items[0]!.Value);
        Assert.Null(value.Items[1]);
        Assert.Null(value.Items[2]);
        Assert.Equal(2147483648L, value.Items[3]!.Value);
    }

    /// <summary>
    /// NaN in the last column stands for "must not parse as a float". Reading works on the text, so
    /// "12" in quotes is a valid integer, while 1.5 and 0.35 are refused, not rounded, and leave 0
    /// in the out value.
    /// </summary>
    [Theory]
    [InlineData("3", true, 3, 3f)]
    [InlineData("\"12\"", true, 12, 12f)]
    [InlineData("\"1.5\"", false, 0, 1.5f)]
    [InlineData("0.35", false, 0, 0.35f)]
    [InlineData("\"abc\"", false, 0, float.NaN)]
    public void Readers_parse_the_text_with_the_invariant_culture(string json, bool isInt, int asInt, float asFloat)
    {
        var value = Convert(json)!;
        Assert.Equal(isInt, value.TryParseInt32(out var i));
        Assert.Equal(asInt, i);
        Assert.Equal(!float.IsNaN(asFloat), value.TryParseSingle(out var f));
        if (!float.IsNaN(asFloat))
        {
            Assert.Equal(asFloat, f);
        }
    }

    /// <summary>
    /// Quoted words count in any case, but the number 1 is not taken as true; a failed read leaves
    /// false.
    /// </summary>
    [Theory]
    [InlineData("true", true, true)]
    [InlineData("\"TRUE\"", true, true)]
    [InlineData("\"false\"", true, false)]
    [InlineData("1", false, false)]
    public void Booleans_read_from_json_or_words_in_any_case(string json, bool parses, bool expected)
    {
        var value = Convert(json)!;
        Assert.Equal(parses, value.TryParseBoolean(out var b));
        Assert.Equal(expected, b);
    }

    /// <summary>
    /// The document is disposed before the caller sees the result, so a ConfigValue must not depend
    /// on the JsonElement it came from.
    /// </summary>
    private static ConfigValue? Convert(string json)
    {
        using var document = JsonDocument.Parse(json);
        return ConfigValue.FromJson(document.RootElement);
    }
}
