using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>
/// The newest script manifest version this machine has accepted, per signing key and bucket folder, kept in
/// "manifest-versions.json" in the data folder: an older manifest, however validly signed, is a rollback and is
/// refused. Buckets signed with the development key are not tracked (they are rebuilt on this machine at will).
/// Runs of the game side by side share the file: each acceptance reads it again, merges (the highest version per
/// key and folder wins) and writes it back under a lock file, so no run lowers what another one accepted.
/// </summary>
public sealed class ManifestVersions
{
    public const string FileName = "manifest-versions.json";

    /// <summary>More entries than any machine needs (keys × folders); beyond it the lowest versions are dropped.</summary>
    private const int MaxEntries = 64;

    private const long MaxFileBytes = 64 * 1024;

    /// <summary>How long an acceptance waits for another run to finish with the file; it goes on unlocked after that.</summary>
    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(5);

    private readonly Dictionary<string, long> newest = new(StringComparer.Ordinal);
    private readonly string? path;
    private bool saveFailed;
    private bool readFailed;
    private bool lockFailed;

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

        using var held = Lock();
        Load();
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
        Trim();
        Save();
        return true;
    }

    private static string KeyOf(string publicKey, string folder) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(publicKey.Trim())))[..16] + " " + folder;

    /// <summary>Merges the file into what this run holds: the higher version of each key stays.</summary>
    private void Load()
    {
        if (path is null)
        {
            return;
        }

        var info = new FileInfo(path);
        if (!info.Exists)
        {
            return;
        }

        var read = new Dictionary<string, long>(StringComparer.Ordinal);
        try
        {
            if (info.LinkTarget is not null || info.Length > MaxFileBytes)
            {
                throw new InvalidDataException($"not a regular file of at most {MaxFileBytes} bytes");
            }

            using var document = JsonDocument.Parse(File.ReadAllBytes(info.FullName));
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (entry.Value.TryGetInt64(out var version) && version > 0 && read.Count < MaxEntries)
                {
                    read[entry.Name] = version;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            // Once is enough to say; what this run holds is written over it at the next acceptance.
            if (!readFailed)
            {
                readFailed = true;
                Log.Warning($"ManifestVersions: {path} ignored ({e.Message}); versions seen from now on are kept");
            }

            return;
        }

        foreach (var (key, version) in read)
        {
            if (!newest.TryGetValue(key, out var held) || held < version)
            {
                newest[key] = version;
            }
        }

        Trim();
    }

    private void Trim()
    {
        while (newest.Count > MaxEntries)
        {
            newest.Remove(newest.MinBy(e => e.Value).Key);
        }
    }

    /// <summary>
    /// The lock file beside the store, held until disposed; null when there is no file, or no lock could be had (a
    /// read-only folder, or another run holding it past <see cref="LockWait"/>), which is said once.
    /// </summary>
    private FileStream? Lock()
    {
        if (path is null)
        {
            return null;
        }

        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FileStream(path + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            // Another run holding the lock is an IOException too (a sharing violation, or the advisory lock taken).
            catch (IOException e) when (e is not (DirectoryNotFoundException or FileNotFoundException or PathTooLongException) && waited.Elapsed < LockWait)
            {
                Thread.Sleep(10);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!lockFailed)
                {
                    lockFailed = true;
                    Log.Warning($"ManifestVersions: cannot lock {path} ({e.Message}); versions are merged without the lock");
                }

                return null;
            }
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
