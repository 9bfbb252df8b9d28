using System.Collections.Immutable;

namespace Dogfight.Engine;

/// <summary>Packaged resources under one folder, loaded by a path without extension ("Sound/BGM").</summary>
public sealed class ResourceStore(string root)
{
    private static readonly ImmutableArray<string> Extensions = ["", ".txt", ".json", ".lua", ".wav", ".ogg", ".png"];
    private readonly Dictionary<string, AudioClip?> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Prefab> templates = new(StringComparer.Ordinal);

    public string Root { get; } = Path.GetFullPath(root);

    /// <summary>The content/Resources folder beside the program, or up the tree from it when run from a build folder.</summary>
    public static string DefaultRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        for (var d = dir; d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "content", "Resources");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        return Path.Combine(AppContext.BaseDirectory, "content", "Resources");
    }

    /// <summary>Full path of a resource, or null when there is none (or the path leaves the folder).</summary>
    public string? Resolve(string path, params string[] extensions)
    {
        if (string.IsNullOrEmpty(path) || Path.IsPathRooted(path))
        {
            return null;
        }

        foreach (var ext in extensions.Length > 0 ? extensions : Extensions.AsSpan())
        {
            var full = Path.GetFullPath(Path.Combine(Root, path + ext));
            if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                return null;
            }

            if (File.Exists(full))
            {
                return full;
            }
        }

        return null;
    }

    public bool Exists(string path) => Resolve(path) is not null;

    public string? LoadText(string path)
    {
        var full = Resolve(path);
        return full is null ? null : File.ReadAllText(full);
    }

    /// <summary>An audio clip by path, cached; null when no such clip is packaged.</summary>
    public AudioClip? LoadClip(string path)
    {
        if (clips.TryGetValue(path, out var cached))
        {
            return cached;
        }

        var full = Resolve(path, ".wav", ".ogg");
        var clip = full is null ? null : AudioClip.FromFile(Path.GetFileNameWithoutExtension(full), full);
        clips[path] = clip;
        return clip;
    }

    /// <summary>Packages an interface template under a path ("OVPrefabs/btnVib"); a later one for the same path replaces it.</summary>
    public void AddTemplate(string path, Prefab template)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(template);
        templates[path] = template;
    }

    /// <summary>The template packaged under <paramref name="path"/>, or null when there is none.</summary>
    public Prefab? LoadTemplate(string path) => path is not null && templates.TryGetValue(path, out var template) ? template : null;

    /// <summary>Loads a packaged text on a later frame, as the asset system does.</summary>
    public TextLoad LoadTextAsync(string path)
    {
        var load = new TextLoad(path);
        World.Current.Post(() =>
        {
            string? text;
            try
            {
                text = LoadText(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // An unreadable file answers like a missing one, so whoever waits on the load goes on.
                Log.Warning($"Resources: cannot read {path}: {ex.Message}");
                text = null;
            }

            load.Complete(text);
        });
        return load;
    }
}
