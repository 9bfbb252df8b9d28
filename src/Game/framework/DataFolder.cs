using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>
/// The folder this machine's stored files live in (stored settings, volumes, the window's place, the quick-game
/// host's storage, manifest versions, the start-up profile), resolved once per run so that every store agrees on it.
/// A folder that cannot be made leaves every store in memory for the run, said in one warning.
/// </summary>
public sealed class DataFolder
{
    public const string DefaultFolderName = "Dogfight";

    private DataFolder(string? path) => Path = path;

    /// <summary>The folder, made if needed; null when it could not be made and nothing is stored.</summary>
    public string? Path { get; }

    /// <summary>No folder: every store keeps its values in memory.</summary>
    public static DataFolder InMemory() => new(null);

    /// <summary>
    /// Makes <paramref name="configured"/> (empty or null: the user's local application data, folder "Dogfight"); one
    /// that cannot be made (a file in its place, a read-only parent, a system folder) gives the in-memory folder and a warning.
    /// </summary>
    public static DataFolder Resolve(string? configured)
    {
        var folder = configured;
        try
        {
            if (string.IsNullOrEmpty(folder))
            {
                folder = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), DefaultFolderName);
            }

            return new DataFolder(Directory.CreateDirectory(folder).FullName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Data folder {folder} cannot be made ({ex.Message}); stored settings, volumes, the window's place and manifest versions are kept in memory for this run only.");
            return InMemory();
        }
    }
}
