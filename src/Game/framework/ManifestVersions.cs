using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>
/// The newest script manifest version this machine has accepted, per signing key and bucket folder, kept in
/// "manifest-versions.json" in the data folder: an older manifest, however validly signed, is a rollback and is
/// refused. Buckets signed with the development key are not tracked (they are rebuilt on this machine at will).
/// </summary>
public sealed class ManifestVersions
{
    public const string FileName = "manifest-versions.json";

    /// <summary>More entries than any machine needs (keys × folders); beyond it the lowest versions are dropped.</summary>
    private const int MaxEntries = 64;

    private const long MaxFileBytes = 64 * 1024;

    private readonly Dictionary<string, long> newest = new(StringComparer.Ordinal);
    private readonly string? path;
    private bool saveFailed;

    private ManifestVersions(string? path)
    {
        this.path = path;
    }

    /// <summary>The store of this run; in memory only until start-up opens the data folder's.</summary>
    private static readonly PerGame<ManifestVersions> CurrentValue = new(static () => InMemory());

    public static ManifestVersions Current { get => CurrentValue.Value; set => CurrentValue.Value = value; }

    public static ManifestVersions InMemory() => new(null);

    /// <summary>Opens the store in <paramref name="dataDirectory"/>; a file that cannot be read is ignored with a warning.</summary>
    public static ManifestVersions OpenIn(string dataDirectory)
    {
        var store = new ManifestVersions(Path.Combine(dataDirectory, FileName));
        store.Load();
        return store;
    }

    /// <summary>
    /// Accepts <paramref name="version"/> of <paramref name="folder"/> signed with <paramref name="publicKey"/>
    /// unless a newer one was accepted before, and then remembers it; false with the reason when it is a rollback.
    /// </summary>
    public bool Accept(string publicKey, string folder, long version, out string refusal)
    {
        refusal = "";
        if (string.Equals(publicKey.Trim(), DevelopmentKey.PublicKey, StringComparison.Ordinal))
        {
            return true;
        }

        var key = KeyOf(publicKey, folder);
        if (newest.TryGetValue(key, out var seen))
        {
            if (version < seen)
            {
                refusal = $"script manifest version {version} of \"{folder}\" is older than version {seen} accepted before (a rollback)";
                return false;
            }

            if (version == seen)
            {
                return true;
            }
        }

        newest[key] = version;
        while (newest.Count > MaxEntries)
        {
            newest.Remove(newest.MinBy(e => e.Value).Key);
        }

        Save();
        return true;
    }

    private static string KeyOf(string publicKey, string folder) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(publicKey.Trim())))[..16] + " " + folder;

    private void Load()
    {
        var info = new FileInfo(path!);
        if (!info.Exists)
        {
            return;
        }

        try
        {
            if (info.LinkTarget is not null || info.Length > MaxFileBytes)
            {
                throw new InvalidDataException($"not a regular file of at most {MaxFileBytes} bytes");
            }

            using var document = JsonDocument.Parse(File.ReadAllBytes(info.FullName));
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (entry.Value.TryGetInt64(out var version) && version > 0 && newest.Count < MaxEntries)
                {
                    newest[entry.Name] = version;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            newest.Clear();
            Log.Warning($"ManifestVersions: {path} ignored ({e.Message}); versions seen from now on are kept");
        }
    }

    private void Save()
    {
        if (path is null || saveFailed)
        {
            return;
        }

        try
        {
            using var buffer = new MemoryStream();
            using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                json.WriteStartObject();
                foreach (var (key, version) in newest.OrderBy(e => e.Key, StringComparer.Ordinal))
                {
                    json.WriteNumber(key, version);
                }

                json.WriteEndObject();
            }

            AtomicFile.WriteAllText(path, Encoding.UTF8.GetString(buffer.ToArray()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Once is enough to say; the versions still hold for this run.
            saveFailed = true;
            Log.Warning($"ManifestVersions: cannot write {path} ({e.Message}); versions are kept for this run only");
        }
    }
}
