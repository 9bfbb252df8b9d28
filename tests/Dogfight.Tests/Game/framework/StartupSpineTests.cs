/*
 * Covers the objects that the rest of the game hangs on: the persistent Main object with its
 * managers, scene loading by key, FrameInit after quitting, and the short-lived CheckFrame
 * component. The tests call Start to build a run, then step frames by hand, because scene loads
 * and component removal take effect on later frames.
 */
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Framework;

public sealed class StartupSpineTests : IDisposable
{
    /// <summary>
    /// Stays null until Start succeeds, so Dispose copes with a test that failed before its run
    /// existed.
    /// </summary>
    private GameRun? run;

    public void Dispose() => run?.Dispose();

    [Fact]
    public void Launch_scene_holds_the_managers_under_their_names_and_keeps_main_across_loads()
    {
        Start(PlatformKind.Wechat);
        var main = GameObject.Find("Main");
        Assert.NotNull(main);
        Assert.True(main.Persistent);
        var sceneManager = GameSceneManager.Instance;
        var resources = GlobalResManager.Instance;
        Assert.Same(main.GetComponent<FrameInit>(), FrameInit.Instance);
        Assert.NotNull(GameObject.Find("Canvas"));
        Assert.Equal(Dogfight.Kit.Models.PlaneModels.Count, resources.RoleHeadSprites.Count);

        GameSceneManager.Instance.LoadScene(SceneKey.Match);
        run!.Step(3);
        Assert.Same(main, GameObject.Find("Main"));
        Assert.Same(sceneManager, GameSceneManager.Instance);
        Assert.Same(resources, GlobalResManager.Instance);
        // The launch scene's Canvas must be gone. Without this, the checks on Main would also pass
        // if no scene change had happened.
        Assert.Null(GameObject.Find("Canvas"));
    }

    /// <summary>
    /// Keys must match exactly: other letter case, an unknown name and an empty string are all
    /// turned down without an exception.
    /// </summary>
    [Theory]
    [InlineData("start")]
    [InlineData("START")]
    [InlineData("Nowhere")]
    [InlineData("")]
    public void A_key_not_in_the_table_leaves_the_current_scene(string key)
    {
        var world = Start(PlatformKind.Wechat);
        run!.StepUntilLogged("Scene loaded: FrameStart");
        var before = world.Scenes.CurrentSceneName;
        GameSceneManager.Instance.LoadScene(key);
        // A load finishes on a later frame, so a wrongly accepted key needs these steps before it
        // would show.
        run!.Step(3);
        Assert.Equal(before, world.Scenes.CurrentSceneName);
    }

    [Fact]
    public void Scene_load_by_key_completes_on_a_later_frame()
    {
        var world = Start(PlatformKind.Wechat);
        run!.StepUntilLogged("Scene loaded: FrameStart");
        GameSceneManager.Instance.LoadScene(SceneKey.Game);
        Assert.NotEqual(FrameGameScene.Name, world.Scenes.CurrentSceneName);
        run!.Step(1);
        Assert.Equal(FrameGameScene.Name, world.Scenes.CurrentSceneName);
    }

    [Fact]
    public void After_quit_the_instance_is_never_searched_for_again()
    {
        var world = Start(PlatformKind.Wechat);
        var first = FrameInit.Instance;
        world.Quit();
        Assert.True(FrameInit.isQuit);
        // Quitting has to come before the destruction. Afterwards Instance must go on returning
        // the same dead component instead of looking for, or creating, another one.
        world.DestroyImmediate(GameObject.Find("Main")!);
        Assert.False(first.IsAlive);
        Assert.Same(first, FrameInit.Instance);
    }

    [Fact]
    public void CheckFrame_removes_itself_on_its_second_frame_and_its_object_stays()
    {
        Start(PlatformKind.Wechat);
        var main = GameObject.Find("Main")!;
        var check = main.GetComponent<CheckFrame>()!;
        run!.Step(1);
        // The counter reads 1 after the first frame, with the component still alive. The second
        // frame destroys the component alone, and Main lives on.
        Assert.Equal(1, check.frameCnt);
        Assert.True(check.IsAlive);
        run!.Step(1);
        Assert.False(check.IsAlive);
        Assert.Null(main.GetComponent<CheckFrame>());
        Assert.True(main.IsAlive);
    }

    /// <summary>
    /// Call once per test, since Dispose releases only the run stored last.
    /// </summary>
    private World Start(string kind)
    {
        run = new GameRun(kind);
        return run.World;
    }
}
