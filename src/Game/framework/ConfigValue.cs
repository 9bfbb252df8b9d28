using System.Collections.Immutable;
using System.Globalization;
using System.Text.Json;

namespace Dogfight.Game;

/// <summary>
/// A value looked up in the advert or tuning document. Readers turn it into text (<see cref="ToString"/>) and parse
/// that as what they need, so "3" and 3 read the same; the Try-parse helpers do that with the invariant culture.
/// </summary>
public sealed class ConfigValue
{
    private readonly string text;

    private ConfigValue(ConfigValueKind kind, string text, object? value, ImmutableArray<ConfigValue?> items = default)
    {
        Kind = kind;
        this.text = text;
        Value = value;
        Items = items.IsDefault ? [] : items;
    }

    public ConfigValueKind Kind { get; }

    /// <summary>The typed value: string, int, long, double or bool; null for an array.</summary>
    public object? Value { get; }

    /// <summary>The elements of an array, in order; an element that was an object or JSON null is null. Empty otherwise.</summary>
    public ImmutableArray<ConfigValue?> Items { get; }

    /// <summary>
    /// Converts a JSON node: objects and JSON null give nothing; numbers are parsed back from their own text, whole
    /// ones as 32-bit when they fit, else 64-bit, else (beyond 64 bits) as a double.
    /// </summary>
    public static ConfigValue? FromJson(JsonElement node)
    {
        switch (node.ValueKind)
        {
            case JsonValueKind.String:
                var s = node.GetString()!;
                return new ConfigValue(ConfigValueKind.Text, s, s);
            case JsonValueKind.True:
            case JsonValueKind.False:
                var b = bool.Parse(node.GetRawText());
                return new ConfigValue(ConfigValueKind.Boolean, b.ToString(), b);
            case JsonValueKind.Number:
                return FromNumber(node.GetRawText());
            case JsonValueKind.Array:
                var items = node.EnumerateArray().Select(FromJson).ToImmutableArray();
                return new ConfigValue(ConfigValueKind.Array, ArrayText(items), null, items);
            default:
                return null;
        }
    }

    /// <summary>The value as text: a text unchanged, numbers in invariant form, booleans "True"/"False", arrays "[a,b]".</summary>
    public override string ToString() => text;

    public bool TryParseInt32(out int result) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out result);

    public bool TryParseSingle(out float result) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out result);

    /// <summary>"true" or "false" in any letter case.</summary>
    public bool TryParseBoolean(out bool result) => bool.TryParse(text, out result);

    private static ConfigValue FromNumber(string raw)
    {
        if (raw.AsSpan().IndexOfAny('.', 'e', 'E') < 0)
        {
            if (int.TryParse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i))
            {
                return new ConfigValue(ConfigValueKind.Int32, i.ToString(CultureInfo.InvariantCulture), i);
            }

            if (long.TryParse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l))
            {
                return new ConfigValue(ConfigValueKind.Int64, l.ToString(CultureInfo.InvariantCulture), l);
            }
        }

        var d = double.Parse(raw, NumberStyles.Float, CultureInfo.InvariantCulture);
        return new ConfigValue(ConfigValueKind.Double, d.ToString("R", CultureInfo.InvariantCulture), d);
    }

    private static string ArrayText(ImmutableArray<ConfigValue?> items) =>
        "[" + string.Join(",", items.Select(item => item?.ToString() ?? "null")) + "]";
}
