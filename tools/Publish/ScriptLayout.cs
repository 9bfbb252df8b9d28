using System.Text.Json;
using Dogfight.Game;

namespace Dogfight.Publish;

/// <summary>
/// "scripts/layout.json": the platform folders of the bucket and the scripts each publishes, as
/// {"folders": ["Horizontal", ...], "scripts": {"NAME": "SOURCE", ...}}. A folder's NAME is published from
/// "scripts/FOLDER/SOURCE.lua.txt" when the folder has its own version, else from "scripts/SOURCE.lua.txt", so a
/// text shared by several folders or names is written once.
/// </summary>
public sealed class ScriptLayout
{
    public const string FileName = "layout.json";

    private ScriptLayout(string root, IReadOnlyList<string> folders, IReadOnlyList<(string Name, string Source)> scripts)
    {
        Root = root;
        Folders = folders;
        Scripts = scripts;
    }

    /// <summary>The scripts folder the layout was read from.</summary>
    public string Root { get; }

    public IReadOnlyList<string> Folders { get; }

    /// <summary>Published name and source name, in the order of the file.</summary>
    public IReadOnlyList<(string Name, string Source)> Scripts { get; }

    /// <summary>Reads the layout of the scripts folder <paramref name="root"/>; throws <see cref="PublishException"/> when it is missing or malformed.</summary>
    public static ScriptLayout Load(string root)
    {
        var path = Path.Combine(root, FileName);
        if (!File.Exists(path))
        {
            throw new PublishException([$"{path}: missing; it lists the platform folders and the scripts each publishes"]);
        }

        try
        {
            using var document = JsonDocument.Parse(
                File.ReadAllBytes(path),
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowDuplicateProperties = false });
            return Read(root, path, document.RootElement);
        }
        catch (JsonException e)
        {
            throw new PublishException([$"{path}: is not valid JSON: {e.Message}"]);
        }
    }

    /// <summary>Bucket-relative source of <paramref name="name"/> in <paramref name="folder"/> ("FOLDER/SOURCE.lua.txt" or "SOURCE.lua.txt"), or null when neither exists.</summary>
    public string? SourceOf(string folder, string name)
    {
        var source = Scripts.First(s => s.Name == name).Source + FrameLuaManager.ScriptSuffix;
        var own = $"{folder}/{source}";
        return File.Exists(Path.Combine(Root, own)) ? own : File.Exists(Path.Combine(Root, source)) ? source : null;
    }

    /// <summary>Full path of the readable source <paramref name="folder"/> publishes as <paramref name="name"/>.</summary>
    public string SourcePath(string folder, string name) =>
        Path.Combine(Root, SourceOf(folder, name) ?? throw new FileNotFoundException($"no source of {name} for {folder}"));

    private static ScriptLayout Read(string root, string path, JsonElement top)
    {
        var problems = new List<string>();
        if (top.ValueKind != JsonValueKind.Object)
        {
            throw new PublishException([$"{path}: must be an object with \"folders\" and \"scripts\""]);
        }

        foreach (var property in top.EnumerateObject().Where(p => p.Name is not ("folders" or "scripts")))
        {
            problems.Add($"{path}: unknown key \"{property.Name}\" (allowed: \"folders\", \"scripts\")");
        }

        var folders = new List<string>();
        if (!top.TryGetProperty("folders", out var folderList) || folderList.ValueKind != JsonValueKind.Array || folderList.GetArrayLength() == 0)
        {
            problems.Add($"{path}: \"folders\" must be a non-empty array of folder names");
        }
        else
        {
            foreach (var item in folderList.EnumerateArray())
            {
                var folder = item.ValueKind == JsonValueKind.String ? item.GetString()! : item.GetRawText();
                if (!IsPlainName(folder) || folders.Contains(folder))
                {
                    problems.Add($"{path}: folder {item.GetRawText()} must be a distinct name of letters, digits, '-' and '_'");
                }
                else
                {
                    folders.Add(folder);
                }
            }
        }

        var scripts = new List<(string, string)>();
        if (!top.TryGetProperty("scripts", out var scriptMap) || scriptMap.ValueKind != JsonValueKind.Object || !scriptMap.EnumerateObject().Any())
        {
            problems.Add($"{path}: \"scripts\" must be a non-empty object of \"NAME\": \"SOURCE\"");
        }
        else
        {
            foreach (var script in scriptMap.EnumerateObject())
            {
                var source = script.Value.ValueKind == JsonValueKind.String ? script.Value.GetString()! : script.Value.GetRawText();
                if (!IsPlainName(script.Name) || !IsPlainName(source))
                {
                    problems.Add($"{path}: \"{script.Name}\": {script.Value.GetRawText()} must name a script and a source of letters, digits, '-' and '_' (no suffix)");
                }
                else
                {
                    scripts.Add((script.Name, source));
                }
            }
        }

        return problems.Count > 0 ? throw new PublishException(problems) : new ScriptLayout(root, folders, scripts);
    }

    private static bool IsPlainName(string name) =>
        name.Length > 0 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
