using Dogfight.Engine;

namespace Dogfight.Hosts.QuickGame;

/// <summary>
/// The quick-game host's synchronous integer storage. It is an integer store of the engine's kind (whole map
/// written atomically on every change, an unreadable file kept aside with a warning) in a file of its own
/// under the data directory, so it never sees the engine's preferences.
/// </summary>
public sealed class QuickGameStorage
{
    /// <summary>Name of the storage file inside the data directory.</summary>
    public const string FileName = "quickgame-storage.json";

    private readonly Preferences store;

    private QuickGameStorage(Preferences store)
    {
        this.store = store;
    }

    /// <summary>Null for a storage that lives in memory only.</summary>
    public string? FilePath => store.FilePath;

    public static QuickGameStorage InMemory() => new(Preferences.InMemory());

    public static QuickGameStorage OpenIn(string dataDirectory) => new(Preferences.Open(Path.Combine(dataDirectory, FileName)));

    /// <summary>The stored integer, or <paramref name="defaultValue"/> when the key was never stored.</summary>
    public int GetInt(string key, int defaultValue) => store.GetInt(key, defaultValue);

    /// <summary>The keys stored so far, this run's and earlier runs'.</summary>
    public ICollection<string> Keys => store.Keys;

    /// <summary>Stores at once; the next read sees the value even when the file could not be written.</summary>
    public void SetInt(string key, int value)
    {
        try
        {
            store.SetInt(key, value);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Quick-game storage could not be saved to {FileName}: {ex.Message}");
        }
    }
}
