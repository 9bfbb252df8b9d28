using System.Text.Json;

namespace Dogfight.Engine;

/// <summary>
/// Persistent integer preferences by key, in one JSON file written atomically on every change.
/// A file that cannot be read is kept aside with a warning and the store starts empty.
/// </summary>
public sealed class Preferences
{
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

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            Save();
        }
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
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            var read = JsonSerializer.Deserialize(File.ReadAllText(path), IntMapContext.Default.SortedDictionaryStringInt32)
                ?? throw new JsonException("empty document");
            foreach (var (k, v) in read)
            {
                values[k] = v;
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            values.Clear();
            string aside;
            try
            {
                aside = AtomicFile.KeepAside(path);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                keepFile = true;
                Log.Warning($"Preferences file {Path.GetFileName(path)} is unreadable ({ex.Message}) and could not be moved aside ({moveError.Message}); starting empty, changes are kept for this run only.");
                return;
            }

            Log.Warning($"Preferences file {Path.GetFileName(path)} is unreadable ({ex.Message}); kept as {Path.GetFileName(aside)}, starting empty.");
        }
    }
}
