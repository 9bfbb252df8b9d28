using System.Security.Cryptography;
using System.Text.Json;
using Dogfight.Game;

namespace Dogfight.Publish;

/// <summary>Writes the script manifest that <see cref="ScriptManifest"/> reads; byte-identical for the same scripts.</summary>
public static class ManifestWriter
{
    /// <param name="version">Publish version; the game refuses a manifest older than one it has accepted.</param>
    /// <param name="scripts">Bare script name and published bytes, in any order.</param>
    public static byte[] Write(string folder, long version, IEnumerable<(string Name, byte[] Published)> scripts)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            json.WriteStartObject();
            json.WriteString("folder", folder);
            json.WriteNumber("version", version);
            json.WriteStartArray("scripts");
            foreach (var (name, published) in scripts.OrderBy(s => s.Name, StringComparer.Ordinal))
            {
                json.WriteStartObject();
                json.WriteString("name", name);
                json.WriteNumber("length", published.Length);
                json.WriteString("sha256", Convert.ToHexStringLower(SHA256.HashData(published)));
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>The signature file's text; the same for the same manifest and key (deterministic nonce).</summary>
    public static string Sign(byte[] manifest, ECDsa key) =>
        Convert.ToBase64String(DeterministicEcdsa.SignData(key, manifest)) + "\n";
}
