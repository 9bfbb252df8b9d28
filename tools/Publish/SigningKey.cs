using System.Security.Cryptography;

namespace Dogfight.Publish;

/// <summary>The bucket's ECDSA P-256 signing key, kept in a PEM file that must live outside any repository.</summary>
public static class SigningKey
{
    public static ECDsa Load(string path)
    {
        RefuseInsideRepository(path);
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(File.ReadAllText(path));
            if (key.ExportParameters(false).Curve.Oid.Value != ECCurve.NamedCurves.nistP256.Oid.Value)
            {
                throw new CryptographicException("the key is not on the P-256 curve");
            }

            _ = key.ExportParameters(true);
            return key;
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            key.Dispose();
            throw new PublishException([$"{path}: not an ECDSA P-256 private key ({e.Message})"]);
        }
    }

    /// <summary>Creates a new private key file (owner-only access) and returns its public key text.</summary>
    public static string Generate(string path)
    {
        RefuseInsideRepository(path);
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var file = new StreamWriter(path, System.Text.Encoding.ASCII, options))
        {
            file.Write(key.ExportPkcs8PrivateKeyPem());
            file.Write('\n');
        }

        return PublicKeyText(key);
    }

    /// <summary>Base64 SubjectPublicKeyInfo, the form the game's settings hold.</summary>
    public static string PublicKeyText(ECDsa key) => Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());

    private static void RefuseInsideRepository(string path)
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(Path.GetFullPath(path))!); dir is not null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, ".git")) || File.Exists(Path.Combine(dir.FullName, ".git")))
            {
                throw new PublishException([$"{path}: a private key must not be kept inside a repository ({dir.FullName})"]);
            }
        }
    }
}
