using System.Text.Json;
using Dogfight.Engine;

namespace Dogfight.Hosts.QuickGame;

/// <summary>
/// The quick-game host's synchronous integer storage: its own JSON file under the data directory, kept apart
/// from the engine's preferences. Every write replaces the file atomically with the whole map, so a crash
/// leaves the previous content and no write drops another key. An unreadable file is kept aside with a
/// warning and the storage starts empty.
/// </summary>
public sealed class QuickGameStorage
{
    /// <summary>Name of the storage file inside the data directory.</summary>
    public const string FileName = "quickgame-storage.json";

    private static QuickGameStorage? current;

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    private QuickGameStorage(string? path)
    {
        FilePath = path;
        if (path is not null)
        {
            Load(path);
        }
    }

    /// <summary>The host's storage for this run. The desktop opens it in the data directory; until then it lives in memory.</summary>
    public static QuickGameStorage Current
    {
        get => current ??= InMemory();
        set => current = value;
    }

    /// <summary>Null for a storage that lives in memory only.</summary>
    public string? FilePath { get; }

    public static QuickGameStorage InMemory() => new(null);

    public static QuickGameStorage OpenIn(string dataDirectory) => new(Path.Combine(dataDirectory, FileName));

    /// <summary>The stored integer, or <paramref name="defaultValue"/> when the key was never stored.</summary>
    public int GetInt(string key, int defaultValue) => values.TryGetValue(key, out var value) ? value : defaultValue;

    /// <summary>Stores at once; the next read sees the value even when the file could not be written.</summary>
    public void SetInt(string key, int value)
    {
        values[key] = value;
        if (FilePath is null)
        {
            return;
        }

        try
        {
            var sorted = new SortedDictionary<string, int>(values, StringComparer.Ordinal);
            AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(sorted, QuickGameStorageJson.Default.SortedDictionaryStringInt32));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Quick-game storage could not be saved to {Path.GetFileName(FilePath)}: {ex.Message}");
        }
    }

    private void Load(string path)
    {
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            var read = JsonSerializer.Deserialize(File.ReadAllText(path), QuickGameStorageJson.Default.SortedDictionaryStringInt32)
                ?? throw new JsonException("empty document");
            foreach (var (key, value) in read)
            {
                values[key] = value;
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            values.Clear();
            try
            {
                var aside = AtomicFile.KeepAside(path);
                Log.Warning($"Quick-game storage {Path.GetFileName(path)} is unreadable ({ex.Message}); kept as {Path.GetFileName(aside)}, starting empty.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Quick-game storage {Path.GetFileName(path)} is unreadable ({ex.Message}) and could not be moved aside ({moveError.Message}); starting empty.");
            }
        }
    }
}
