using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Game;

namespace Dogfight.Tests.Support;

/// <summary>
/// A fresh world with the persistent "Main" the screens talk to (start-up chain switched off), in-memory stored
/// settings, the panel scripts read from their readable sources as if downloaded, and the game's scenes, except
/// that "FrameGame" is a marker scene so a test can see the switch.
/// </summary>
internal sealed class ScreenWorld : HeadlessGame
{
    public ScreenWorld(string platform = PlatformKind.Wechat)
    {
        SceneCatalog.RegisterAll(World.Scenes);
        World.Scenes.Register(FrameGameScene.Name, () => new GameObject("GameMarker"));

        Main = new GameObject("Main");
        var init = Main.AddComponent<FrameInit>();
        init.PlatformType = platform;
        init.Enabled = false;
        Main.AddComponent<GameSceneManager>();
        Main.AddComponent<GlobalResManager>().RoleHeadSprites.AddRange(RoleHeadPictures.DrawAll(32));
        Main.AddComponent<RoundManager>();
        Main.AddComponent<PlayerPrefsManager>();
        var scripts = Main.AddComponent<FrameLuaManager>();
        foreach (var name in PanelScripts)
        {
            scripts.Scripts[name] = ScriptText.Downloaded(File.ReadAllText(ScriptPath("Horizontal", name)));
        }
    }

    public GameObject Main { get; }

    public string Scene => World.Scenes.CurrentSceneName;

    public static string[] PanelScripts { get; } = ["UIStartPanel", "UIEndPanel", "UITrapPanel"];

    /// <summary>The readable source <paramref name="folder"/> publishes as <paramref name="name"/>.</summary>
    public static string ScriptPath(string folder, string name) => PublishRepository.Scripts.SourcePath(folder, name);

    /// <summary>Loads a scene by key and steps until it is current.</summary>
    public void Enter(string key, string scene)
    {
        GameSceneManager.Instance.LoadScene(key);
        StepUntilScene(scene);
    }

    public GameObject Object(string path)
    {
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var root = slash < 0 ? GameObject.Find(path) : GameObject.Find(path[..slash]);
        var found = slash < 0 ? root : root?.Transform.Find(path[(slash + 1)..])?.GameObject;
        return found ?? throw new Xunit.Sdk.XunitException($"no object {path}");
    }

    public void Click(string path)
    {
        Object(path).GetComponent<Button>()!.Click();
        Step();
    }

    /// <summary>Steps at least once (a load completes on a later frame), then until the scene is current; gives the frames it took.</summary>
    public int StepUntilScene(string scene, int limit = 600)
    {
        Step();
        return 1 + StepUntil(() => Scene == scene, $"scene {scene}", limit - 1);
    }
}
