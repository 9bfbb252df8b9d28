/*
 * Checks which manifests, signatures and public keys ScriptManifest.TryLoad accepts, and which
 * script bytes the loaded manifest's Check lets through. The Signed helper writes a valid version
 * 1 manifest and signs it with the key of the test instance, which xUnit creates anew for each
 * case. The refusal theory starts from that valid pair, spoils one input chosen by the fault name
 * and looks for the matching error text. Where the fault lies in the manifest's content it is
 * signed again, so that the refusal comes from the content check and not from the signature.
 */
using System.Security.Cryptography;
using System.Text;
using Dogfight.Game;
using Dogfight.Publish;

namespace Dogfight.Tests.Tools.Publish;

public class PublishManifestTests
{
    private const string Folder = "FrameLuaCode/OV/";

    private static readonly byte[] Script = Encoding.UTF8.GetBytes("[`l`]-- published");

    private readonly ECDsa key = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    [Fact]
    public void A_signed_manifest_loads_and_checks_each_scripts_bytes()
    {
        var (manifest, signature) = Signed([("A", Script)]);

        Assert.True(ScriptManifest.TryLoad(manifest, signature, SigningKey.PublicKeyText(key), Folder, out var loaded, out var error), error);

        Assert.True(loaded.Check("A", Script, out _));
        Assert.False(loaded.Check("B", Script, out error));
        Assert.Contains("\"B\" is not in the manifest", error, StringComparison.Ordinal);
        // One appended space makes 18 bytes against the 17 in the manifest, so the refusal speaks
        // of length and not of the hash.
        Assert.False(loaded.Check("A", Script.Append((byte)' ').ToArray(), out error));
        Assert.Contains("bytes, the manifest says", error, StringComparison.Ordinal);
        // Works on a copy because Script is shared by the tests. Flipping the lowest bit turns the
        // final 'd' into 'e' and keeps the length at 17, so only the hash can tell the two apart.
        var sameLength = (byte[])Script.Clone();
        sameLength[^1] ^= 1;
        Assert.False(loaded.Check("A", sameLength, out error));
        Assert.Contains("does not match its manifest hash", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row holds the fault name that selects a switch case below and a part of the error it
    /// must cause. A name starting with "name " also carries the entry name to publish.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "tampered", "signature does not match" },
        { "other key", "signature does not match" },
        { "signature not base64", "signature does not match" },
        { "wrong folder", "is for folder \"FrameLuaCode/OV/\", not \"FrameLuaCode/233/\"" },
        { "key not base64", "public key is not base64" },
        { "P-384 key", "not an ECDSA P-256 public key" },
        { "signed garbage", "manifest is malformed" },
        { "duplicate name", "manifest is malformed" },
        { "no version", "manifest has no valid version" },
        { "version 0", "manifest has no valid version" },
        { "name ../UIStartPanel", "entry name \"../UIStartPanel\" is not a plain file name" },
        { "name a/b", "entry name \"a/b\" is not a plain file name" },
        { "name a\\b", "entry name \"a\\b\" is not a plain file name" },
        { "name ..", "entry name \"..\" is not a plain file name" },
        { "name .hidden", "entry name \".hidden\" is not a plain file name" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Bad_manifests_signatures_and_keys_are_refused(string fault, string expected)
    {
        var (manifest, signature) = Signed([("A", Script)]);
        var publicKey = SigningKey.PublicKeyText(key);
        var folder = Folder;
        switch (fault)
        {
            case "tampered":
                // The signature is left as it was, so it still belongs to the old bytes.
                manifest = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(manifest).Replace("\"A\"", "\"B\""));
                break;
            case "other key":
                using (var other = ECDsa.Create(ECCurve.NamedCurves.nistP256))
                {
                    publicKey = SigningKey.PublicKeyText(other);
                }

                break;
            case "signature not base64":
                signature = "not*base64";
                break;
            case "wrong folder":
                folder = "FrameLuaCode/233/";
                break;
            case "key not base64":
                publicKey = "%%%";
                break;
            case "P-384 key":
                using (var big = ECDsa.Create(ECCurve.NamedCurves.nistP384))
                {
                    publicKey = SigningKey.PublicKeyText(big);
                }

                break;
            case "signed garbage":
                // The length is a string instead of a number. The signature is valid for these
                // bytes, so the refusal has to come from reading the manifest.
                manifest = "{\"folder\": \"FrameLuaCode/OV/\", \"scripts\": [{\"name\": \"A\", \"length\": \"5\"}]}"u8.ToArray();
                signature = ManifestWriter.Sign(manifest, key);
                break;
            case "duplicate name":
                (manifest, signature) = Signed([("A", Script), ("A", Script)]);
                break;
            case "no version" or "version 0":
                // Relies on the exact spacing ManifestWriter gives the version. If that changed,
                // nothing would be replaced, the manifest would load and both cases would fail.
                var text = Encoding.UTF8.GetString(manifest).Replace("\"version\": 1,", fault == "no version" ? "" : "\"version\": 0,", StringComparison.Ordinal);
                manifest = Encoding.UTF8.GetBytes(text);
                signature = ManifestWriter.Sign(manifest, key);
                break;
            // Cuts off the five characters of "name ", so "name a/b" publishes an entry "a/b"
            // beside the valid "A".
            case { } name when name.StartsWith("name ", StringComparison.Ordinal):
                (manifest, signature) = Signed([("A", Script), (name[5..], Script)]);
                break;
        }

        Assert.False(ScriptManifest.TryLoad(manifest, signature, publicKey, folder, out var loaded, out var error));
        Assert.Null(loaded);
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_manifest_carries_its_version()
    {
        var manifest = ManifestWriter.Write(Folder, 1798000000, [("A", Script)]);

        Assert.True(ScriptManifest.TryLoad(manifest, ManifestWriter.Sign(manifest, key), SigningKey.PublicKeyText(key), Folder, out var loaded, out var error), error);
        Assert.Equal(1798000000, loaded.Version);
    }

    private (byte[] Manifest, string Signature) Signed(IEnumerable<(string, byte[])> scripts)
    {
        var manifest = ManifestWriter.Write(Folder, 1, scripts);
        return (manifest, ManifestWriter.Sign(manifest, key));
    }
}
