using System.Diagnostics;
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
internal sealed class WXGameRun : IDisposable
{
    public const string AdvertDocument = "config/AD_ID/wx5a3c1e7d9b2f4086.json";

    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("dogfight-wx-");
    private readonly BucketServer server;

    public WXGameRun(Action<string>? changeContent = null)
    {
        var content = Path.Combine(folder.FullName, "content");
        Copy(Path.Combine(PublishRepository.Content, "config"), Path.Combine(content, "config"));
        Copy(Path.Combine(PublishRepository.Content, "scripts"), Path.Combine(content, "scripts"));
        changeContent?.Invoke(content);
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var bucket = Path.Combine(folder.FullName, "bucket");
        BucketPublisher.Write(BucketPublisher.Build(content), bucket, key);
        server = BucketServer.Start(bucket);
        Log = new LogRecorder();
        World = GameBootstrap.Start(new GameSettings
        {
            PlatformType = PlatformKind.Wechat,
            ServerPath = server.BaseAddress.AbsoluteUri,
            ScriptPublicKey = SigningKey.PublicKeyText(key),
            DataDirectory = Path.Combine(folder.FullName, "data"),
        });
    }

    public World World { get; }

    public LogRecorder Log { get; }

    public void StepUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < 20, $"timed out waiting for {what}; log:\n{string.Join('\n', Log.Lines)}");
            World.Step(1f / 60f);
            Thread.Sleep(1);
        }
    }

    public void StepUntilStarted() => StepUntil(() => Log.Contains("Scene loaded: FrameStart"), "the start screen");

    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(1f / 60f);
        }
    }

    public void Dispose()
    {
        World.Quit();
        server.Dispose();
        Log.Dispose();
        World.Reset();
        GameBootstrap.ResetSingletons();
        LuaStatics.Reset();
        GameSettings.Current = new GameSettings();
        folder.Delete(recursive: true);
    }

    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
