/*
 * Checks the start screen through its buttons, its role display and the stored preferences, which
 * must agree on the chosen role. Each test enters the start scene on a new ScreenWorld, clicks by
 * object path and reads the result back. The later tests cover repeated presses of start and a
 * second visit, where a new panel replaces the first and the gift panel opens.
 */
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Ui;

public sealed class StartPanelTests : IDisposable
{
    private const string Panel = "StartCanvas/StartPanel/";
    private readonly ScreenWorld screens = new();

    public void Dispose() => screens.Dispose();

    private static PlayerPrefsManager Prefs => PlayerPrefsManager.Instance;

    private ChooseRoleShow Display => screens.Object("RoleShow").GetComponent<ChooseRoleShow>()!;

    /// <summary>
    /// Index of the first active role object, or -1 when none is active.
    /// </summary>
    private int Shown => Display.Roles.FindIndex(r => r.ActiveSelf);

    [Fact]
    public void The_script_shows_the_first_role_publishes_the_count_and_flips_through_roles_storing_the_choice()
    {
        screens.Enter(SceneKey.Start, FrameStartScene.Name);
        screens.Step();

        Assert.Equal(5, Prefs.GetData("ChooseRoleCount"));
        Assert.Equal(0, Prefs.GetData("CurrentRole"));
        Assert.Equal(0, Shown);

        screens.Click(Panel + "NextButton");
        screens.Click(Panel + "NextButton");
        Assert.Equal(2, Shown);
        Assert.Equal(2, Prefs.GetData("CurrentRole"));

        // Three steps back from role 2 go 1, 0 and then round to 4, the last of the five.
        screens.Click(Panel + "PrevButton");
        screens.Click(Panel + "PrevButton");
        screens.Click(Panel + "PrevButton");
        Assert.Equal(4, Shown);
        Assert.Equal(4, Prefs.GetData("CurrentRole"));
        Assert.Equal("虎鲸", screens.Object(Panel + "RoleCard/RoleName").GetComponent<Dogfight.Engine.UI.Text>()!.Content);
        Assert.DoesNotContain(screens.Log.Lines, l => l.StartsWith("[Error]", StringComparison.Ordinal));
    }

    /// <summary>
    /// Roles run from 0 to 4, so 3 is kept while 9 and the never-stored marker fall back to 0. The
    /// fallback is also written back to the preferences.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(9, 0)]
    [InlineData(PlayerPrefsManager.NeverStored, 0)]
    public void The_stored_role_is_shown_when_it_is_a_role_and_the_first_otherwise(int stored, int shown)
    {
        Prefs.SetData("CurrentRole", stored);
        screens.Enter(SceneKey.Start, FrameStartScene.Name);
        Assert.Equal(shown, Shown);
        Assert.Equal(shown, Prefs.GetData("CurrentRole"));
    }

    [Fact]
    public void Start_moves_to_matching_once_however_often_it_is_pressed()
    {
        // The counter subscribes before the scene is entered, and being a using local it
        // unsubscribes before the test class disposes the world.
        using var loads = new SceneLoadCounter(screens.World);
        screens.Enter(SceneKey.Start, FrameStartScene.Name);
        var start = screens.Object(Panel + "StartButton").GetComponent<Dogfight.Engine.UI.Button>()!;
        // Both clicks come before the next frame, while the start scene is still up.
        start.Click();
        start.Click();
        screens.StepUntilScene(FrameMatchingScene.Name);
        // A few more frames give a second load the chance to show up in the count.
        screens.Step(3);
        Assert.Equal(1, loads.Count(FrameMatchingScene.Name));
    }

    [Fact]
    public void Revisiting_the_start_scene_binds_the_new_panel_and_the_first_return_opens_the_gift_panel()
    {
        screens.Enter(SceneKey.Start, FrameStartScene.Name);
        var first = UIStartPanel.Instance;
        // The first visit leaves the gift panel closed; only the return below opens it.
        Assert.False(screens.Object("Trap1Canvas/Trap1/Overlay").ActiveSelf);

        screens.Enter(SceneKey.Match, FrameMatchingScene.Name);
        screens.Enter(SceneKey.Start, FrameStartScene.Name);
        var second = UIStartPanel.Instance;

        // The old panel's reference is still held here, but its object must have died with its
        // scene.
        Assert.False(first.IsAlive);
        Assert.NotSame(first, second);
        Assert.NotNull(second.luaOnDestroy);
        // The new role display moving from 0 to 1 shows that the button is bound to the new panel
        // and not to the dead one.
        screens.Click(Panel + "NextButton");
        Assert.Equal(1, Shown);
        Assert.True(screens.Object("Trap1Canvas/Trap1/Overlay").ActiveSelf);

        screens.Click("Trap1Canvas/Trap1/Overlay/Card/CloseButton");
        Assert.False(screens.Object("Trap1Canvas/Trap1/Overlay").ActiveSelf);
        Assert.True(screens.Log.Contains("[Info] UIStartPanel: gift panel closed"));
    }

    /// <summary>
    /// Records the name of each scene the world reports as loaded, from construction until Dispose.
    /// </summary>
    private sealed class SceneLoadCounter : IDisposable
    {
        private readonly World world;
        private readonly List<string> loaded = [];

        public SceneLoadCounter(World world)
        {
            this.world = world;
            world.Scenes.SceneLoaded += OnLoaded;
        }

        public int Count(string scene) => loaded.Count(s => s == scene);

        public void Dispose() => world.Scenes.SceneLoaded -= OnLoaded;

        private void OnLoaded(string scene) => loaded.Add(scene);
    }
}
