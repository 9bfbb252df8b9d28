namespace Dogfight.Publish;

/// <summary>A signing key that cannot be used: unreadable, not a P-256 private key, or kept where it must not be.</summary>
public sealed class SigningKeyException(string message) : Exception(message);
