using Dogfight.Publish;

namespace Dogfight.Tests.Support;

/// <summary>Finds the repository the tests were built from, so they can read its sources and the bucket the build published.</summary>
internal static class PublishRepository
{
    public static string Root { get; } = FindRoot();

    public static string Content => Path.Combine(Root, "content");

    /// <summary>The embedded bucket, published from <see cref="Content"/> by the game's build.</summary>
    public static string Bucket => Path.Combine(Content, "bucket");

    public static ScriptLayout Scripts => ScriptLayout.Load(Path.Combine(Content, "scripts"));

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
