/*
 * Locates the repository by walking up from the test output folder to the first directory that
 * holds Dogfight.sln, and derives the other paths from that root.
 */
namespace Dogfight.Tests.Framework;

/// <summary>Finds the repository the tests were built from, so they can read its content and bucket.</summary>
internal static class PublishRepository
{
    /// <summary>
    /// The search runs once, when the type is initialized, so its failure reaches callers wrapped
    /// in a TypeInitializationException.
    /// </summary>
    public static string Root { get; } = FindRoot();

    public static string Content => Path.Combine(Root, "content");

    public static string Bucket => Path.Combine(Content, "bucket");

    public static string PublicKey => File.ReadAllText(Path.Combine(Root, "tools", "Publish", "bucket-public-key.txt"));

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Dogfight.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("repository root not found above the test output folder");
    }
}
