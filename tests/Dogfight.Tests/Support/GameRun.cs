using System.Diagnostics;
using Dogfight.Desktop;
using Dogfight.Engine;
using Dogfight.Game;

namespace Dogfight.Tests.Support;

/// <summary>
/// The whole game started headless against the shipped bucket, served over loopback as the desktop does,
/// with its own data folder. Dispose to stop the server and remove the folder.
/// </summary>
internal sealed class GameRun : IDisposable
{
    private readonly DirectoryInfo data = Directory.CreateTempSubdirectory("dogfight-run-");
    private readonly BucketServer server;

    /// <param name="bucket">The bucket folder to serve; the shipped one when null.</param>
    public GameRun(string platform, Action<GameSettings>? adjust = null, string? bucket = null)
    {
        Log = new LogRecorder();
        server = BucketServer.Start(bucket ?? PublishRepository.Bucket);
        Settings = new GameSettings
        {
            PlatformType = platform,
            ServerPath = server.BaseAddress.AbsoluteUri,
            DataDirectory = data.FullName,
        };
        adjust?.Invoke(Settings);
        World = GameBootstrap.Start(Settings);
    }

    public GameSettings Settings { get; }

    public World World { get; }

    public LogRecorder Log { get; }

    public string DataDirectory => data.FullName;

    /// <summary>Steps frames until the condition holds; fails after <paramref name="seconds"/> of wall time.</summary>
    public void StepUntil(Func<bool> condition, double seconds = 20, string? what = null)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, $"timed out waiting for {what ?? "the condition"}; log:\n{string.Join('\n', Log.Lines)}");
            World.Step(1f / 60f);
            if (World.Time.FrameCount % 4 == 0)
            {
                Thread.Sleep(1);
            }
        }
    }

    public void StepUntilLogged(string fragment, double seconds = 20) => StepUntil(() => Log.Contains(fragment), seconds, $"\"{fragment}\"");

    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(1f / 60f);
        }
    }

    /// <summary>Index of the first log line holding the fragment, or -1.</summary>
    public int IndexOf(string fragment)
    {
        var lines = Log.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            if (lines[i].Contains(fragment, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    public void Dispose()
    {
        World.Quit();
        server.Dispose();
        Log.Dispose();
        data.Delete(recursive: true);
    }
}
