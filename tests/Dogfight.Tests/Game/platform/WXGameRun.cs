/*
 * Builds everything a full game start needs and tears it down again: a temporary folder, a signed
 * bucket of config and scripts, a loopback server and the headless game itself. The constructors
 * chain so that each resource exists before the next one needs it, ending in the base constructor
 * that receives the start-up callback. Callers then step until the start screen is logged and
 * dispose the run when done.
 */
using System.Security.Cryptography;
using Dogfight.Desktop;
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Publish;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Platform;

/// <summary>
/// The whole game started headless on "Wechat" against a bucket published from the repository's sources (after an
/// optional change to them) with a key made for the test, served over loopback. Dispose to remove everything.
/// </summary>
internal sealed class WXGameRun : HeadlessGame
{
    public const string AdvertDocument = "config/AD_ID/wx5a3c1e7d9b2f4086.json";

    private readonly DirectoryInfo folder;
    private readonly BucketServer server;

    /// <summary>
    /// The base constructor's callback needs the folder, key and server, and no field can be set
    /// before the base call. Passing them along as arguments solves this: folder and key are made
    /// here, the next constructor publishes and starts the server, and the last one starts the
    /// game.
    /// </summary>
    public WXGameRun(Action<string>? changeContent = null)
        : this(Directory.CreateTempSubdirectory("dogfight-wx-"), changeContent, ECDsa.Create(ECCurve.NamedCurves.nistP256))
    {
    }

    private WXGameRun(DirectoryInfo folder, Action<string>? changeContent, ECDsa key)
        : this(folder, key, BucketServer.Start(PublishBucket(folder, changeContent, key)))
    {
    }

    private WXGameRun(DirectoryInfo folder, ECDsa key, BucketServer server)
        : base(() => GameBootstrap.Start(new GameSettings
        {
            PlatformType = PlatformKind.Wechat,
            ServerPath = server.BaseAddress.AbsoluteUri,
            ScriptPublicKey = SigningKey.PublicKeyText(key),
            DataDirectory = Path.Combine(folder.FullName, "data"),
        }))
    {
        // The key signs the bucket and supplies the public text in the settings, so it may be
        // disposed only after both uses.
        key.Dispose();
        this.folder = folder;
        this.server = server;
    }

    public void StepUntilStarted() => StepUntilLogged("Scene loaded: FrameStart");

    protected override void Release()
    {
        // The server goes first because it serves the bucket that lies inside the folder being
        // deleted.
        server.Dispose();
        folder.Delete(recursive: true);
    }

    private static string PublishBucket(DirectoryInfo folder, Action<string>? changeContent, ECDsa key)
    {
        var content = Path.Combine(folder.FullName, "content");
        Copy(Path.Combine(PublishRepository.Content, "config"), Path.Combine(content, "config"));
        Copy(Path.Combine(PublishRepository.Content, "scripts"), Path.Combine(content, "scripts"));
        // The change is applied to the copy, before building and signing, so the repository's
        // sources stay untouched and the altered files still carry a valid signature.
        changeContent?.Invoke(content);
        var bucket = Path.Combine(folder.FullName, "bucket");
        BucketPublisher.Write(BucketPublisher.Build(content), bucket, key);
        return bucket;
    }

    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // File.Copy without the overwrite flag throws if the target exists, so the destination
            // has to be a fresh folder.
            File.Copy(file, target);
        }
    }
}
