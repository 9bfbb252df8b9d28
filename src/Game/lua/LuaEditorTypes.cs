using System.Collections.Frozen;
using System.Text;
using System.Text.RegularExpressions;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>
/// Definition files for lua-language-server (docs/lua/CS.lua), written from the bindings with the reference: one
/// class per type under <c>CS</c>, its properties as fields and its methods with their parameters, what they give
/// and their descriptions, so an editor completes <c>CS.</c> members and flags a wrong one.
/// </summary>
public static partial class LuaEditorTypes
{
    /// <summary>Where the definitions go, beside the reference.</summary>
    public const string RelativePath = "lua/CS.lua";

    private static readonly FrozenSet<string> Primitives = new[] { "any", "boolean", "integer", "number", "string", "nil" }.ToFrozenSet(StringComparer.Ordinal);

    public static string Definitions()
    {
        var types = LuaApiReference.Types();
        var names = types.Select(t => t.Name).ToHashSet(StringComparer.Ordinal);
        var text = new StringBuilder();
        text.Append("---@meta\n");
        text.Append("-- What a downloaded script reaches under CS, for lua-language-server. Generated from the bindings with\n");
        text.Append($"-- docs/script-api.md; do not edit: run {LuaApiReference.RegenerateCommand}\n");
        foreach (var type in types)
        {
            var local = "CS_" + type.Name;
            text.Append('\n').Append(Comment(type.Summary ?? string.Empty));
            text.Append($"---@class CS.{type.Name}");
            if (type.BaseType is { } baseType)
            {
                text.Append($" : CS.{baseType.Name}");
            }

            text.Append('\n');
            var members = LuaApiReference.Members(type);
            foreach (var m in members.Where(m => !m.IsMethod))
            {
                var access = m.IsWritable ? string.Empty : " (read only)";
                text.Append($"---@field {m.Name} {TypeOf(m.Returns ?? "any", names)} {OneLine(m.Description)}{access}\n");
            }

            text.Append($"local {local} = {{}}\n");
            foreach (var m in members.Where(m => m.IsMethod))
            {
                text.Append('\n').Append(Comment(m.Description ?? string.Empty));
                var parameters = new List<string>();
                for (var i = 0; i < m.Parameters.Count; i++)
                {
                    var (name, type2) = Parameter(m.Parameters[i], names);
                    var optional = i >= m.MinArguments ? "?" : string.Empty;
                    text.Append($"---@param {name}{optional} {type2} {Detail(m.Parameters[i])}\n".TrimEnd(' ', '\n') + "\n");
                    parameters.Add(name);
                }

                if (m.Returns is { } returns)
                {
                    text.Append($"---@return {TypeOf(returns, names)}\n");
                }

                text.Append($"function {local}{(m.IsStatic ? "." : ":")}{m.Name}({string.Join(", ", parameters)}) end\n");
            }
        }

        text.Append("\n---Every type a script reaches: `CS.GameObject.Find(\"Main\")`, `CS.UI.Button(parent, name, label)`.\n");
        text.Append("---@class CS\n");
        foreach (var type in types)
        {
            text.Append($"---@field {type.Name} CS.{type.Name}\n");
        }

        text.Append("CS = {}\n\n");
        text.Append("---The behaviour the script is bound to (see \"How a script lives\" in docs/script-api.md).\n");
        text.Append("---@type CS.LuaBehaviourHttp\nself = nil\n");
        return text.ToString();
    }

    /// <summary>A parameter's "name: type, more" as its name and its lua-language-server type.</summary>
    /// <exception cref="FormatException">The type names nothing a script can pass.</exception>
    public static (string Name, string Type) Parameter(string parameter, IReadOnlySet<string> bindingNames)
    {
        var colon = parameter.IndexOf(':', StringComparison.Ordinal);
        if (colon < 1)
        {
            throw new FormatException($"parameter \"{parameter}\" is not \"name: type\"");
        }

        var name = parameter[..colon].Trim();
        var type = parameter[(colon + 1)..].Trim();
        if (type.StartsWith("function(", StringComparison.Ordinal))
        {
            var close = type.IndexOf(')', StringComparison.Ordinal);
            return (name, "fun" + type[8..(close + 1)]);
        }

        // "integer 0-255 (default 255)", "string (at most 2 048 bytes)": the type is what comes before.
        type = Detailed().Replace(type, string.Empty).Trim();
        var alternatives = type.Replace(" or ", ",", StringComparison.Ordinal).Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        return (name, string.Join('|', alternatives.Select(a => TypeOf(a == "component" ? "Component" : a, bindingNames))));
    }

    /// <summary>A type as the bindings write it ("Text?", "boolean") with binding names under <c>CS.</c>.</summary>
    /// <exception cref="FormatException">It names neither a Lua type nor a binding.</exception>
    public static string TypeOf(string type, IReadOnlySet<string> bindingNames)
    {
        var optional = type.EndsWith('?');
        var bare = optional ? type[..^1] : type;
        var written = Primitives.Contains(bare) ? bare
            : bindingNames.Contains(bare) ? "CS." + bare
            : throw new FormatException($"\"{type}\" is neither a Lua type nor a type under CS");
        return optional ? written + "?" : written;
    }

    private static string Detail(string parameter)
    {
        var type = parameter[(parameter.IndexOf(':', StringComparison.Ordinal) + 1)..].Trim();
        if (type.StartsWith("function(", StringComparison.Ordinal))
        {
            return string.Empty;
        }

        var match = Detailed().Match(type);
        return match.Success ? match.Value.Trim() : string.Empty;
    }

    private static string Comment(string text) => text.Length == 0 ? string.Empty : "---" + OneLine(text) + "\n";

    private static string OneLine(string? text) => (text ?? string.Empty).Replace('\n', ' ');

    // What follows a type: a range ("0-255", "0-1") or a note in brackets.
    [GeneratedRegex(@"(\s+-?\d[\d.\-]*)?(\s*\(.*\))?\s*$")]
    private static partial Regex Detailed();
}
