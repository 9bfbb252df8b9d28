/*
 * Describes the UI text component to scripts as one chained host type, built once and kept in a
 * static property. A script gets a text through the static Of, which yields nil for a nil object
 * or one without a text, then works on it through the properties and SetColor. Setters check the
 * script's value before they assign it, so a refused value raises a script argument error and
 * leaves the text as it was.
 */
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>
/// Texts for the panel scripts: <c>local t = CS.Text.Of(gameObject)</c>, <c>t.Content = "玩家1"</c>,
/// <c>t:SetColor(255, 214, 10, 255)</c> (alpha optional).
/// </summary>
public static class TextLua
{
    /// <summary>
    /// The callbacks are static lambdas and capture nothing: all they work on comes in through the
    /// call and the text. Doc and Returns follow the entry they describe, so move them together
    /// with it.
    /// </summary>
    public static HostType Binding { get; } = HostType.For<Text>("Text")
        .Summary("A UI text.")
        .Inherit(ComponentLua.Binding)
        .Property("Content", static (ref HostCall c, Text s) => c.Return(s.Content), static (ref HostCall c, Text s) => s.Content = c.Text(1, ScriptQuotas.MaxUiText))
        .Doc("The text shown; at most 2 048 bytes from a script.")
        .Returns("string")
        .Method("SetColor", 3, 4, static (ref HostCall c, Text s) => s.Color = ColorArgs.Read(ref c))
        .Doc("Colours the text.", "r: integer 0-255", "g: integer 0-255", "b: integer 0-255", "a: integer 0-255 (default 255)")
        .Property("FontSize", static (ref HostCall c, Text s) => c.Return(s.FontSize), static (ref HostCall c, Text s) =>
        {
            var size = c.Number(1);
            // Both limits are allowed. NaN fails both comparisons and is refused too, and the
            // narrowing to float happens only after the check.
            s.FontSize = size is >= ScriptQuotas.MinFontSize and <= ScriptQuotas.MaxFontSize
                ? (float)size
                : throw c.ArgumentError(1, $"font size must be {ScriptQuotas.MinFontSize} to {ScriptQuotas.MaxFontSize}");
        })
        .Doc("Height of a line in canvas units, 8 to 200.")
        .Returns("number")
        .Property("Alignment", static (ref HostCall c, Text s) => c.Return(s.Alignment.ToString()), static (ref HostCall c, Text s) =>
        {
            var name = c.String(1, ScriptQuotas.MaxKeyLength);
            // The name is checked before parsing because Enum.Parse also takes numbers, so "4"
            // would otherwise pass. The match is case-sensitive: "MiddleCenter" is accepted,
            // "middlecenter" is an argument error.
            s.Alignment = Enum.GetNames<TextAlignment>().Contains(name, StringComparer.Ordinal)
                ? Enum.Parse<TextAlignment>(name)
                : throw c.ArgumentError(1, "alignment must be one of " + string.Join(", ", Enum.GetNames<TextAlignment>()));
        })
        .Doc("Where the text sits in its rectangle: \"UpperLeft\", \"UpperCenter\", \"UpperRight\", \"MiddleLeft\", \"MiddleCenter\", \"MiddleRight\", \"LowerLeft\", \"LowerCenter\" or \"LowerRight\".")
        .Returns("string")
        .StaticMethod("Of", 1, static (ref HostCall c) => c.ReturnObject(c.OptionalObject<GameObject>(1)?.GetComponent<Text>()))
        .Doc("The text component of the object, or nil.", "object: GameObject or nil")
        .Returns("Text?")
        .Build();
}
