using Dogfight.Game;
using Dogfight.Publish;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Lua;

/// <summary>
/// The repository's sources with one script changed, published and signed with the development key into a
/// temporary bucket, as anyone holding a signing key could: the real download, verification and binding path.
/// </summary>
internal sealed class HostileBucket : IDisposable
{
    private readonly PublishTempFolder temp = new();

    /// <param name="script">Source name under content/scripts, without ".lua.txt".</param>
    /// <param name="append">Lua appended to that script's source.</param>
    public HostileBucket(string script, string append)
        : this(script, source => source + "\n" + append + "\n")
    {
    }

    /// <param name="script">Source name under content/scripts, without ".lua.txt".</param>
    /// <param name="change">Makes the published source from the shipped one.</param>
    public HostileBucket(string script, Func<string, string> change)
    {
        Copy(Path.Combine(PublishRepository.Content, "config"), Path.Combine(temp.Content, "config"));
        Copy(Path.Combine(PublishRepository.Content, "scripts"), Path.Combine(temp.Content, "scripts"));
        var source = Path.Combine(temp.Content, "scripts", script + FrameLuaManager.ScriptSuffix);
        File.WriteAllText(source, change(File.ReadAllText(source)));
        BucketPublisher.Write(BucketPublisher.Build(temp.Content), temp.Bucket, SigningKey.LoadDevelopment());
    }

    public string Bucket => temp.Bucket;

    public void Dispose() => temp.Dispose();

    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
