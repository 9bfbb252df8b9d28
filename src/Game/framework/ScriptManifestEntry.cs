namespace Dogfight.Game;

/// <summary>One published script: its bare name, the length in bytes of its published file and that file's SHA-256.</summary>
/// <param name="Sha256">Lower-case hexadecimal, 64 characters.</param>
public sealed record ScriptManifestEntry(string Name, long Length, string Sha256);
