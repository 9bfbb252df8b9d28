using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>Switches between the game's scenes by a short key and binds a scene's scripted panel once it has loaded.</summary>
public sealed class GameSceneManager : Component
{
    private static readonly PerGame<GameSceneManager?> Cached = new();
    private readonly Dictionary<string, Action<SceneLoad>> completions = new(StringComparer.Ordinal);
    private SceneLoad? lastLoad;
    private bool firstScreenShown;

    public static GameSceneManager Instance => FindRequired(ref Cached.Value, "Main");

    /// <summary>Scene of each key; keys are compared exactly.</summary>
    public static string? SceneFor(string key) => key switch
    {
        SceneKey.Start => FrameStartScene.Name,
        SceneKey.Match => FrameMatchingScene.Name,
        SceneKey.Game => FrameGameScene.Name,
        SceneKey.End => FrameEndScene.Name,
        _ => null,
    };

    /// <summary>True while the last load asked for has not completed.</summary>
    public bool IsLoading => lastLoad is { IsDone: false };

    /// <summary>Starts loading the scene of a key and returns at once; an unknown key does nothing.</summary>
    public void LoadScene(string name)
    {
        var scene = SceneFor(name);
        if (scene is null)
        {
            return;
        }

        var load = GameObject.World.Scenes.LoadAsync(scene);
        lastLoad = load;
        load.Completed += completions[name];
    }

    // Every key's completion is made with the manager, so asking for a scene makes no garbage.
    protected override void OnCreate()
    {
        foreach (var key in (ReadOnlySpan<string>)[SceneKey.Start, SceneKey.Match, SceneKey.Game, SceneKey.End])
        {
            completions[key] = CompletionFor(key);
        }
    }

    private Action<SceneLoad> CompletionFor(string key) => key switch
    {
        SceneKey.Start => _ =>
        {
            BindPanel("StartPanel", static () => UIStartPanel.Instance);
            firstScreenShown = true;
            StartupProgress.Finish(World.Current.Web);
        }
        ,
        SceneKey.End => _ => BindPanel("EndPanel", static () => UIEndPanel.Instance),
        _ => static _ => { }
        ,
    };

    // A screen whose script cannot be bound would show buttons that do nothing, so the game stops on the error
    // screen: before the first screen was up that is a failed start-up, later it is that screen's failure (unless
    // scripts are being reloaded as they are written, where the failure shows in the reload band instead).
    private void BindPanel(string name, Func<LuaBehaviourHttp> panel)
    {
        if (LuaBehaviourHttp.TryInit(panel, out var failure))
        {
            return;
        }

        if (firstScreenShown && GameObject.World.FindComponent<ScriptReload>() is { } reload)
        {
            // A script writer reloading with --watch fixes the script and saves again; the session goes on.
            reload.Refused(name, failure);
        }
        else if (firstScreenShown)
        {
            StartupFailure.ReportScreen($"{name} script", $"not bound: {failure}");
        }
        else
        {
            StartupFailure.Report($"{name} script", $"not bound: {failure}");
        }
    }
}
