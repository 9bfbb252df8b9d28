/*
 * Sets up the shared world of the OV tests in a fixed order: files on disk, the server over them,
 * the settings pointing at that server, the host setup, and then the scene objects. The
 * constructor returns only after the advert document has been loaded, so a test can call OVManager
 * at once. Find and Click address objects by path, and Release stops the server and removes the
 * temporary folder.
 */
using Dogfight.Desktop;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Game;
using Dogfight.Hosts.QuickGame;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Platform;

/// <summary>
/// A fresh world on an OPPO/VIVO kind with "Main" (start-up chain switched off), the configuration store loaded from
/// a loopback bucket holding the given advert document, the OV interface templates, a "Canvas" with its input module,
/// and a quick-game host that answers failures after half a second and has not reported its version unless asked.
/// </summary>
internal sealed class OVWorld : HeadlessGame
{
    public const string Document = "{\"Name\":\"王牌空战\",\"Reward\":\"104171\",\"Banner\":\"1041711\",\"Box\":\"1041712\",\"Custom\":\"1041713\"}";

    /// <summary>
    /// Holds both what the server hands out and, in a subfolder, what the game stores, so one
    /// delete clears everything.
    /// </summary>
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("dogfight-ov-");
    private readonly BucketServer server;

    public OVWorld(string kind = PlatformKind.Oppo, string document = Document, int version = QuickGamePlatformVersion.NotReported, bool canvas = true)
    {
        // The path is built from the platform kind and the wxid set below, and the next one from
        // the GameType; they have to match for the store to find its documents.
        Write($"AD_ID_OV233/{kind}/g1.json", document);
        Write("Trap_Setting/T.json", "{}");
        server = BucketServer.Start(folder.FullName);
        GameSettings.Current = new GameSettings { ServerPath = server.BaseAddress.AbsoluteUri, RightsHolder = "星翼互动工作室" };
        // Assigned before the scene is built, so that the host finds these values when it is first
        // used.
        QuickGameHost.Setup = new QuickGameHostSetup
        {
            PlatformVersion = QuickGamePlatformVersion.NotReported,
            DataDirectory = DataDirectory,
            FailureDelaySeconds = 0.5f,
            RewardedVideoSeconds = 1f,
        };
        OVPrefabs.Register(World.Resources);
        COSDataManager? store = null;
        World.Build(() =>
        {
            var main = new GameObject("Main");
            var init = main.AddComponent<FrameInit>();
            init.PlatformType = kind;
            // Without this the start-up chain would run beside the test and load documents and
            // scenes of its own.
            init.Enabled = false;
            main.AddComponent<PlayerPrefsManager>();
            store = new GameObject("COSDataManager").AddComponent<COSDataManager>();
            store.wxid = "g1";
            store.GameType = "T";
            if (canvas)
            {
                var root = UiFactory.Canvas(OVManager.CanvasName);
                root.AddComponent<EventSystem>();
            }
        });
        var loaded = false;
        store!.Load(() => loaded = true);
        // Loading goes over HTTP and answers in a later frame, so the world is stepped until the
        // callback has run.
        StepUntilAnswered(() => loaded, "the advert document");

        if (version != QuickGamePlatformVersion.NotReported)
        {
            // The version arrives as a message from the platform, just as a late answer would, and
            // not through the setup above.
            Host.Receive("OnPlatformVersion", $"{{\"version\":{version}}}");
        }
    }

    public string DataDirectory => Path.Combine(folder.FullName, "data");

    public QuickGameHost Host => QuickGameHost.Instance;

    /// <summary>
    /// The part before the first slash is looked up as an object of the scene, the rest below it:
    /// "Canvas/PrivatePanel/Card" finds "Canvas" and then "PrivatePanel/Card". Null if either is
    /// missing.
    /// </summary>
    public GameObject? Find(string path)
    {
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var root = GameObject.Find(slash < 0 ? path : path[..slash]);
        return slash < 0 ? root : root?.Transform.Find(path[(slash + 1)..])?.GameObject;
    }

    /// <summary>
    /// Fails the test by name when the button is missing, and steps one frame so that the effects
    /// of the press can be seen.
    /// </summary>
    public void Click(string path)
    {
        var button = Find(path)?.GetComponent<Button>() ?? throw new Xunit.Sdk.XunitException($"no button {path}");
        button.Click();
        Step();
    }

    protected override void Release()
    {
        // The server reads from the folder, so it is stopped before the folder is deleted.
        server.Dispose();
        folder.Delete(recursive: true);
    }

    private void Write(string path, string text)
    {
        var full = Path.Combine(folder.FullName, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }
}
