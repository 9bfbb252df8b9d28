using Dogfight.Desktop;
using Dogfight.Engine;
using Dogfight.Game;

namespace Dogfight.Tests.Support;

/// <summary>
/// A temporary bucket served over loopback HTTP, and a fresh world with "Main" (its start-up chain switched off)
/// and the managers under test. Dispose to stop the server and remove the folder.
/// </summary>
internal class ConfigTestBucket : HeadlessGame
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("dogfight-cos-");

    public ConfigTestBucket()
    {
        Server = BucketServer.Start(folder.FullName);
    }

    public BucketServer Server { get; }

    public string BaseAddress => Server.BaseAddress.AbsoluteUri;

    public ConfigTestBucket With(string path, string text)
    {
        var full = Path.Combine(folder.FullName, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    /// <summary>A fresh world with "Main" and "COSDataManager"; the configuration store is created but not loading yet.</summary>
    public COSDataManager StartStore(string platform, string serverPath, string wxid = "g1", string gameType = "T", WebClient? web = null)
    {
        StartWorld(serverPath, web);
        COSDataManager? store = null;
        World.Build(() =>
        {
            AddMain(platform);
            store = new GameObject("COSDataManager").AddComponent<COSDataManager>();
            store.wxid = wxid;
            store.GameType = gameType;
        });
        return store!;
    }

    /// <summary>A fresh world with "Main" carrying the region check, which starts on creation.</summary>
    public ToolDataManager StartRegionCheck(string platform, string address)
    {
        StartWorld(BaseAddress, null);
        ToolDataManager? tool = null;
        World.Build(() =>
        {
            tool = AddMain(platform).AddComponent<ToolDataManager>();
            tool.CheckCityHttpPath = address;
        });
        return tool!;
    }

    protected override void Release()
    {
        Server.Dispose();
        folder.Delete(recursive: true);
    }

    private static GameObject AddMain(string platform)
    {
        var main = new GameObject("Main");
        var frameInit = main.AddComponent<FrameInit>();
        frameInit.PlatformType = platform;
        frameInit.Enabled = false;
        return main;
    }

    private void StartWorld(string serverPath, WebClient? web) => Restart(() =>
    {
        var world = World.Reset();
        GameSettings.Current = new GameSettings { ServerPath = serverPath, WeChatAppId = "wxTEST" };
        if (web is not null)
        {
            world.Web = web;
        }

        return world;
    });
}
