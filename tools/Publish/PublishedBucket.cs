namespace Dogfight.Publish;

/// <summary>Everything a publish produces except the signatures, which need the private key.</summary>
public sealed class PublishedBucket(IReadOnlyList<PublishedFile> files)
{
    /// <summary>In ordinal order of path.</summary>
    public IReadOnlyList<PublishedFile> Files { get; } = files;

    /// <summary>Paths of the manifests, each to be signed into a file beside it.</summary>
    public IEnumerable<string> ManifestPaths => Files.Where(f => f.SourcePath is null).Select(f => f.Path);

    public static string SignaturePath(string manifestPath) =>
        manifestPath[..(manifestPath.LastIndexOf('/') + 1)] + Game.ScriptManifest.SignatureFileName;
}
