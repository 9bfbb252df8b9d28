namespace Dogfight.Publish;

/// <summary>One file of the bucket, with the source it was made from (none for a manifest).</summary>
/// <param name="Path">Bucket-relative, with "/" separators.</param>
/// <param name="SourcePath">The readable source file, or null for a generated manifest.</param>
public sealed record PublishedFile(string Path, byte[] Content, string? SourcePath, bool Scrambled);
