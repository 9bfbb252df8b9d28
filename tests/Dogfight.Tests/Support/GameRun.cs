using Dogfight.Desktop;
using Dogfight.Engine;
using Dogfight.Game;

namespace Dogfight.Tests.Support;

/// <summary>
/// The whole game started headless against the shipped bucket, served over loopback as the desktop does,
/// with its own data folder. Dispose to stop the server and remove the folder.
/// </summary>
internal sealed class GameRun : HeadlessGame
{
    private readonly DirectoryInfo data;
    private readonly BucketServer server;

    /// <param name="bucket">The bucket folder to serve; the shipped one when null.</param>
    public GameRun(string platform, Action<GameSettings>? adjust = null, string? bucket = null)
        : this(Directory.CreateTempSubdirectory("dogfight-run-"), BucketServer.Start(bucket ?? PublishRepository.Bucket), platform, adjust)
    {
    }

    private GameRun(DirectoryInfo data, BucketServer server, string platform, Action<GameSettings>? adjust)
        : base(() => GameBootstrap.Start(Configure(data, server, platform, adjust)))
    {
        this.data = data;
        this.server = server;
        Settings = GameSettings.Current;
    }

    public GameSettings Settings { get; }

    public string DataDirectory => data.FullName;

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

    protected override void Release()
    {
        server.Dispose();
        data.Delete(recursive: true);
    }

    private static GameSettings Configure(DirectoryInfo data, BucketServer server, string platform, Action<GameSettings>? adjust)
    {
        var settings = new GameSettings
        {
            PlatformType = platform,
            ServerPath = server.BaseAddress.AbsoluteUri,
            DataDirectory = data.FullName,
        };
        adjust?.Invoke(settings);
        return settings;
    }
}
