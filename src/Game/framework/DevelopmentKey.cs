using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>
/// The development signing key, whose private half is committed with the publisher so any checkout can sign the
/// embedded bucket. Being public, it proves nothing about a bucket elsewhere: it is trusted only on this machine.
/// </summary>
public static class DevelopmentKey
{
    /// <summary>Public half (base64 SubjectPublicKeyInfo, P-256), the default <see cref="GameSettings.ScriptPublicKey"/>.</summary>
    public const string PublicKey =
        "MFkwEwYHKoZIzj0CAQYIKoZIzj0DAQcDQgAE0NB/r4z4xVHamvMMSlU7T8koitQ3+gWinb2p2h/9Sg2bN6FccvXP2On3i/ELNb9VJqMBteZavz6zNm8T4JCYKQ==";

    /// <summary>
    /// Why <paramref name="publicKey"/> may not verify the bucket at <paramref name="serverPath"/>, or null when it
    /// may: the development key is refused for any bucket that is not on this machine.
    /// </summary>
    public static string? Refusal(string serverPath, string publicKey)
    {
        if (!string.Equals(publicKey.Trim(), PublicKey, StringComparison.Ordinal)
            || string.IsNullOrEmpty(serverPath)
            || (Uri.TryCreate(serverPath, UriKind.Absolute, out var uri) && WebClient.IsLoopback(uri)))
        {
            return null;
        }

        return $"ScriptPublicKey is the development key, which is trusted only for a bucket on this machine, not for {serverPath}. "
            + "Make a key of your own with \"publish keygen FILE\", sign the bucket with it and put its public key in ScriptPublicKey.";
    }
}
