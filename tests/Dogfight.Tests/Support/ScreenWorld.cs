using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Game;

namespace Dogfight.Tests.Support;

/// <summary>
/// A fresh world with the persistent "Main" the screens talk to (start-up chain switched off), in-memory stored
/// settings, the panel scripts read from their readable sources as if downloaded, and the game's scenes, except
/// that "FrameGame" is a marker scene so a test can see the switch.
/// </summary>
internal sealed class ScreenWorld
{
    public const float Frame = 1f / 60f;

    private ScreenWorld(World world, GameObject main)
    {
        World = world;
        Main = main;
    }

    public World World { get; }

    public GameObject Main { get; }

    public string Scene => World.Scenes.CurrentSceneName;

    public static ScreenWorld Create(string platform = PlatformKind.Wechat)
    {
        GameBootstrap.ResetSingletons();
        LuaStatics.Reset();
        var world = World.Reset();
        world.Preferences = Preferences.InMemory();
        SceneCatalog.RegisterAll(world.Scenes);
        world.Scenes.Register(FrameGameScene.Name, () => new GameObject("GameMarker"));

        var main = new GameObject("Main");
        var init = main.AddComponent<FrameInit>();
        init.PlatformType = platform;
        init.Enabled = false;
        main.AddComponent<GameSceneManager>();
        main.AddComponent<GlobalResManager>().RoleHeadSprites.AddRange(RoleHeadPictures.DrawAll(32));
        main.AddComponent<RoundManager>();
        main.AddComponent<PlayerPrefsManager>();
        var scripts = main.AddComponent<FrameLuaManager>();
        foreach (var name in PanelScripts)
        {
            scripts.Scripts[name] = ScriptText.Downloaded(File.ReadAllText(ScriptPath("Horizontal", name)));
        }

        return new ScreenWorld(world, main);
    }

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

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(Frame);
        }
    }

    /// <summary>Steps until the scene is current, failing after a generous number of frames.</summary>
    public int StepUntilScene(string scene, int limit = 600)
    {
        for (var i = 1; i <= limit; i++)
        {
            World.Step(Frame);
            if (Scene == scene)
            {
                return i;
            }
        }

        throw new Xunit.Sdk.XunitException($"scene {scene} not reached in {limit} frames (now {Scene})");
    }
}
