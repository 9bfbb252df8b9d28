using Dogfight.Engine;
using Dogfight.Hosts.QuickGame;

namespace Dogfight.Game;

/// <summary>
/// Stored integer settings by key. The platform kind, read at every call, picks the storage: the quick-game
/// host's storage on "OPPO" and "VIVO", the engine's preferences elsewhere. A key never stored reads as -99.
/// </summary>
public sealed class PlayerPrefsManager : Component
{
    /// <summary>What a read gives for a key that was never stored.</summary>
    public const int NeverStored = -99;

    private static readonly PerGame<PlayerPrefsManager?> Cached = new();

    /// <summary>
    /// The cached manager; looked up on "Main" again while the cache is empty or destroyed. Without one on
    /// "Main" the caller fails with a clear error (the frame guard logs it).
    /// </summary>
    public static PlayerPrefsManager Instance
    {
        get => FindRequired(ref Cached.Value, "Main");
        set => Cached.Value = value;
    }

    public int GetData(string key) => FrameInit.Instance.PlatformType switch
    {
        PlatformKind.Oppo or PlatformKind.Vivo => QuickGameHost.Instance.GetStorageInt(key, NeverStored),
        _ => World.Current.Preferences.GetInt(key, NeverStored),
    };

    /// <summary>The keys this platform's store holds, from every run so far.</summary>
    public ICollection<string> StoredKeys => FrameInit.Instance.PlatformType switch
    {
        PlatformKind.Oppo or PlatformKind.Vivo => QuickGameHost.Instance.StorageKeys,
        _ => World.Current.Preferences.Keys,
    };

    public void SetData(string key, int value)
    {
        switch (FrameInit.Instance.PlatformType)
        {
            case PlatformKind.Wechat:
            case PlatformKind.QQ:
            case PlatformKind.Meta:
                WritePreference(key, value);
                break;
            case PlatformKind.Oppo:
            case PlatformKind.Vivo:
                QuickGameHost.Instance.SetStorageInt(key, value);
                break;

                // An unknown kind reads the engine preferences but stores nothing.
        }
    }

    // The value is already held in memory when saving fails, so the run goes on; the player's setting is
    // only lost for the next start, which the warning says.
    private static void WritePreference(string key, int value)
    {
        try
        {
            World.Current.Preferences.SetInt(key, value);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Stored setting \"{key}\" could not be saved: {ex.Message}");
        }
    }
}
