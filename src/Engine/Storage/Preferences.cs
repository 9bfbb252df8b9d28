using System.Text.Json;

namespace Dogfight.Engine;

/// <summary>
/// Persistent integer preferences by key, in one JSON file written atomically on every change.
/// A file that cannot be read (or is beyond <see cref="MaxFileBytes"/>) is kept aside with a warning and the store
/// starts empty; something that is not a regular file (a folder, a pipe, a device) is left alone with a warning,
/// and the values then live in memory for the run.
/// </summary>
public sealed class Preferences
{
    /// <summary>Far more than a few integer settings ever need.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    // Set when an unreadable file could not be moved aside: it is never written over, so nothing is lost.
    private bool keepFile;

    private Preferences(string? path)
    {
        FilePath = path;
        if (path is not null)
        {
            Load(path);
        }
    }

    /// <summary>Null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    public static Preferences InMemory() => new(null);

    public static Preferences Open(string path) => new(path);

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>The keys stored so far, this run's and earlier runs'.</summary>
    public ICollection<string> Keys => values.Keys;

    public void SetInt(string key, int value)
    {
        values[key] = value;
        Save();
    }

    private void Save()
    {
        if (FilePath is null || keepFile)
        {
            return;
        }

        var sorted = new SortedDictionary<string, int>(values, StringComparer.Ordinal);
        AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(sorted, IntMapContext.Default.SortedDictionaryStringInt32));
    }

    private void Load(string path)
    {
        var name = Path.GetFileName(path);
        if (Directory.Exists(path))
        {
            keepFile = true;
            Log.Warning($"Preferences file {name} is a folder, not a file; left alone, changes are kept for this run only.");
            return;
        }

        if (!File.Exists(path))
        {
            return;
        }

        Exception? problem = null;
        try
        {
            switch (SmallFile.TryRead(path, MaxFileBytes, out var bytes))
            {
                case SmallFile.Outcome.NotRegular:
                    keepFile = true;
                    Log.Warning($"Preferences file {name} is not a regular file; left alone, changes are kept for this run only.");
                    return;
                case SmallFile.Outcome.TooLarge:
                    problem = new InvalidDataException($"larger than {MaxFileBytes} bytes");
                    break;
                default:
                    var read = JsonSerializer.Deserialize(bytes, IntMapContext.Default.SortedDictionaryStringInt32)
                        ?? throw new JsonException("empty document");
                    foreach (var (k, v) in read)
                    {
                        values[k] = v;
                    }

                    return;
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            problem = ex;
        }

        values.Clear();
        string aside;
        try
        {
            aside = AtomicFile.KeepAside(path);
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            keepFile = true;
            Log.Warning($"Preferences file {name} is unreadable ({problem.Message}) and could not be moved aside ({moveError.Message}); starting empty, changes are kept for this run only.");
            return;
        }

        Log.Warning($"Preferences file {name} is unreadable ({problem.Message}); kept as {Path.GetFileName(aside)}, starting empty.");
    }
}
