using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text.Json;

namespace Dogfight.Game;

/// <summary>
/// The signed list of the scripts of one bucket folder. "manifest.json" holds
/// {"folder": "FrameLuaCode/OV/", "version": N, "scripts": [{"name", "length", "sha256"}, ...]}; "manifest.sig" holds the
/// base64 ECDSA P-256 / SHA-256 signature (r and s, 32 bytes each) over the exact bytes of "manifest.json".
/// Hashes and lengths are of the published bytes, as downloaded, before any decoding.
/// </summary>
public sealed class ScriptManifest
{
    public const string ManifestFileName = "manifest.json";

    public const string SignatureFileName = "manifest.sig";

    private const string P256Oid = "1.2.840.10045.3.1.7";

    private ScriptManifest(string folder, long version, IReadOnlyDictionary<string, ScriptManifestEntry> scripts)
    {
        Folder = folder;
        Version = version;
        Scripts = scripts;
    }

    /// <summary>The bucket folder the manifest was published for, such as "FrameLuaCode/OV/".</summary>
    public string Folder { get; }

    /// <summary>The publish version, positive; a later publish of the folder carries a greater one.</summary>
    public long Version { get; }

    public IReadOnlyDictionary<string, ScriptManifestEntry> Scripts { get; }

    /// <summary>
    /// Checks the signature with <paramref name="publicKey"/> (base64 SubjectPublicKeyInfo of a P-256 key), then
    /// reads the manifest and checks it was made for <paramref name="expectedFolder"/>. Nothing unsigned is parsed.
    /// </summary>
    public static bool TryLoad(
        byte[] manifestBytes,
        string signatureText,
        string publicKey,
        string expectedFolder,
        [NotNullWhen(true)] out ScriptManifest? manifest,
        out string error)
    {
        manifest = null;
        using var key = ImportPublicKey(publicKey, out error);
        if (key is null)
        {
            return false;
        }

        if (!TryDecodeBase64(signatureText.Trim(), out var signature)
            || !key.VerifyData(manifestBytes, signature, HashAlgorithmName.SHA256))
        {
            error = $"script manifest signature does not match the key it was checked with ({Fingerprint(publicKey)}); check ScriptPublicKey (or --script-key): it must be the public half of the key the bucket was signed with";
            return false;
        }

        if (!TryParse(manifestBytes, out var parsed, out error))
        {
            return false;
        }

        if (!string.Equals(parsed.Folder, expectedFolder, StringComparison.Ordinal))
        {
            error = $"script manifest is for folder \"{parsed.Folder}\", not \"{expectedFolder}\"";
            return false;
        }

        manifest = parsed;
        return true;
    }

    /// <summary>
    /// A short name of a public key that is safe to log and to compare by eye: "sha256:" and the first 8 bytes, in
    /// hex, of the SHA-256 of its base64-decoded bytes ("publish keygen" prints the same).
    /// </summary>
    public static string Fingerprint(string publicKey)
    {
        if (!TryDecodeBase64(publicKey.Trim(), out var der))
        {
            return "not a base64 key";
        }

        return "sha256:" + Convert.ToHexStringLower(SHA256.HashData(der).AsSpan(0, 8));
    }

    /// <summary>
    /// Imports a base64 SubjectPublicKeyInfo text; null (with the reason) unless it is a P-256 public key.
    /// </summary>
    public static ECDsa? ImportPublicKey(string publicKey, out string error)
    {
        error = "";
        if (!TryDecodeBase64(publicKey.Trim(), out var der))
        {
            error = "script signing public key is not base64";
            return null;
        }

        var key = ECDsa.Create();
        try
        {
            key.ImportSubjectPublicKeyInfo(der, out var read);
            if (read != der.Length || key.ExportParameters(false).Curve.Oid.Value != P256Oid)
            {
                throw new CryptographicException("not a P-256 key");
            }

            return key;
        }
        catch (CryptographicException)
        {
            key.Dispose();
            error = "script signing public key is not an ECDSA P-256 public key";
            return null;
        }
    }

    /// <summary>Whether <paramref name="published"/> are exactly the listed bytes of script <paramref name="name"/>.</summary>
    public bool Check(string name, ReadOnlySpan<byte> published, out string error)
    {
        if (!Scripts.TryGetValue(name, out var entry))
        {
            error = $"script \"{name}\" is not in the manifest";
            return false;
        }

        if (entry.Length != published.Length)
        {
            error = $"script \"{name}\" is {published.Length} bytes, the manifest says {entry.Length}";
            return false;
        }

        if (!string.Equals(Convert.ToHexStringLower(SHA256.HashData(published)), entry.Sha256, StringComparison.Ordinal))
        {
            error = $"script \"{name}\" does not match its manifest hash";
            return false;
        }

        error = "";
        return true;
    }

    private static bool TryParse(byte[] bytes, [NotNullWhen(true)] out ScriptManifest? manifest, out string error)
    {
        manifest = null;
        error = "script manifest is malformed";
        try
        {
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("folder", out var folder) || folder.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("scripts", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                return false;
            }

            var scripts = new Dictionary<string, ScriptManifestEntry>(StringComparer.Ordinal);
            foreach (var item in list.EnumerateArray())
            {
                if (!TryReadEntry(item, out var entry) || !scripts.TryAdd(entry.Name, entry))
                {
                    return false;
                }

                if (!IsPlainEntryName(entry.Name))
                {
                    error = $"script manifest entry name \"{Printable(entry.Name)}\" is not a plain file name of the folder";
                    return false;
                }
            }

            if (!root.TryGetProperty("version", out var versionNode) || versionNode.ValueKind != JsonValueKind.Number
                || !versionNode.TryGetInt64(out var version) || version < 1)
            {
                error = "script manifest has no valid version (a positive integer); publish it again";
                return false;
            }

            manifest = new ScriptManifest(folder.GetString()!, version, scripts);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static bool TryReadEntry(JsonElement item, [NotNullWhen(true)] out ScriptManifestEntry? entry)
    {
        entry = null;
        if (item.ValueKind != JsonValueKind.Object
            || !item.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String
            || !item.TryGetProperty("length", out var length) || length.ValueKind != JsonValueKind.Number
            || !length.TryGetInt64(out var bytes) || bytes < 0
            || !item.TryGetProperty("sha256", out var hash) || hash.ValueKind != JsonValueKind.String)
        {
            return false;
        }

        var hex = hash.GetString()!;
        if (hex.Length != 64 || !hex.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f'))
        {
            return false;
        }

        entry = new ScriptManifestEntry(name.GetString()!, bytes, hex);
        return true;
    }

    /// <summary>A name that stays inside the folder: no path separators, no dot segment, nothing unprintable.</summary>
    private static bool IsPlainEntryName(string name) =>
        name.Length is > 0 and <= 128
        && !name.StartsWith('.')
        && !name.Any(c => c is '/' or '\\' or ':' || char.IsControl(c));

    private static string Printable(string name) =>
        new([.. name.Take(64).Select(c => char.IsControl(c) ? '?' : c)]);

    private static bool TryDecodeBase64(string text, out byte[] bytes)
    {
        try
        {
            bytes = Convert.FromBase64String(text);
            return true;
        }
        catch (FormatException)
        {
            bytes = [];
            return false;
        }
    }
}
