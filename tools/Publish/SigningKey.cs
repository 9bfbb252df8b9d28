/*
 * Loads, creates and checks the private key that signs what the publisher uploads. Load and
 * Generate both refuse a path inside a repository before they touch the file, and Load and
 * LoadDevelopment share Import, which accepts a PEM text only if it holds a P-256 private key. The
 * ECDsa objects that Load and LoadDevelopment return belong to the caller, who disposes them.
 */
using System.Security.Cryptography;
using Dogfight.Game;

namespace Dogfight.Publish;

/// <summary>
/// The bucket's ECDSA P-256 signing key: one's own, in a PEM file that must live outside any repository, or the
/// development key built into the publisher (development-key.pem), which the game trusts for this machine only.
/// </summary>
public static class SigningKey
{
    private const string DevelopmentResource = "development-key.pem";

    public static ECDsa Load(string path)
    {
        RefuseInsideRepository(path);
        string pem;
        try
        {
            pem = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SigningKeyException($"{path}: cannot read the key: {e.Message}");
        }

        // Import comes before the comparison because the development key is recognised by its
        // public half, so a renamed or re-encoded copy of it is still refused.
        var key = Import(pem, path);
        if (PublicKeyText(key) == DevelopmentKey.PublicKey)
        {
            key.Dispose();
            throw new SigningKeyException($"{path}: is the development key, which the game trusts only on this machine; use --development-key for that, or make a key of your own with keygen");
        }

        return key;
    }

    /// <summary>The committed development key.</summary>
    public static ECDsa LoadDevelopment()
    {
        using var stream = typeof(SigningKey).Assembly.GetManifestResourceStream(DevelopmentResource)
            ?? throw new SigningKeyException($"the publisher was built without {DevelopmentResource}");
        using var reader = new StreamReader(stream);
        return Import(reader.ReadToEnd(), DevelopmentResource);
    }

    /// <summary>Creates a new private key file (owner-only access) and returns its public key text.</summary>
    public static string Generate(string path)
    {
        RefuseInsideRepository(path);
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            // Set only off Windows, where .NET rejects this option. The mode applies as the file
            // is created, so the key is not readable by others even briefly.
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        // CreateNew makes this throw when the file exists, so an existing key is not overwritten.
        using (var file = new StreamWriter(path, System.Text.Encoding.ASCII, options))
        {
            file.Write(key.ExportPkcs8PrivateKeyPem());
            file.Write('\n');
        }

        return PublicKeyText(key);
    }

    /// <summary>Base64 SubjectPublicKeyInfo, the form the game's settings hold.</summary>
    public static string PublicKeyText(ECDsa key) => Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());

    private static ECDsa Import(string pem, string where)
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(pem);
            if (key.ExportParameters(false).Curve.Oid.Value != ECCurve.NamedCurves.nistP256.Oid.Value)
            {
                throw new CryptographicException("the key is not on the P-256 curve");
            }

            // Exporting the private parameters throws if the PEM held just a public key, so that
            // mistake shows up here and not at the first signature.
            _ = key.ExportParameters(true);
            return key;
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            key.Dispose();
            throw new SigningKeyException($"{where}: not an ECDSA P-256 private key ({e.Message})");
        }
    }

    private static void RefuseInsideRepository(string path)
    {
        // Walks from the key's folder up to the root: /a/b/key.pem checks /a/b, /a and /. A .git
        // file counts as well as a folder, since worktrees and submodules have a file there.
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(Path.GetFullPath(path))!); dir is not null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, ".git")) || File.Exists(Path.Combine(dir.FullName, ".git")))
            {
                throw new SigningKeyException($"{path}: a private key must not be kept inside a repository ({dir.FullName})");
            }
        }
    }
}
