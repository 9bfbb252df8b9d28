/*
 * Pins down the order in which the engine calls components, and when scene loads, routines and
 * destruction take effect. Recorder components append "name:call" to the current game's Calls
 * list; a test builds objects, moves time on with world.Step and compares the list. Calls is
 * usually cleared just before the step of interest, so that an expected list holds only what that
 * step caused. The other small components provoke one situation each: an exception, a load or a
 * new object from inside a callback, or a switch-off that spreads.
 */
using System.Collections;
using Dogfight.Engine;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Engine.Core;

public sealed class ComponentOrderTests
{
    // The recorders' calls, per game: tests of this class run side by side.
    private static readonly PerGame<List<string>> CallList = new(static () => []);

    /// <summary>
    /// Looks up the current game's list at each read, so a test has to create its HeadlessGame
    /// before it touches this.
    /// </summary>
    private static List<string> Calls => CallList.Value;

    /// <summary>
    /// Creating and enabling happen inside AddComponent, object by object, while starting waits for
    /// the first step. From then on each phase runs over all objects before the next phase begins.
    /// </summary>
    [Fact]
    public void Scene_objects_are_all_created_before_any_starts_and_frame_calls_follow_the_engine_order()
    {
        using var game = new HeadlessGame();
        var world = game.World;
        Calls.Clear();
        world.Scenes.Register("S", () =>
        {
            new GameObject("a").AddComponent<Recorder>();
            new GameObject("b").AddComponent<Recorder>();
        });
        world.Scenes.LoadNow("S");
        Assert.Equal(["a:create", "a:enable", "b:create", "b:enable"], Calls);

        Calls.Clear();
        // Long enough for one physics step; the 0.001 used further down is too short for one,
        // which is why no physics calls are expected there.
        world.Step(0.02f);
        Assert.Equal(["a:start", "b:start", "a:physics", "b:physics", "a:frame", "b:frame", "a:after", "b:after"], Calls);

        Calls.Clear();
        // Destroy only marks the object: it can still be found and gets its calls for the coming
        // frame, and it is disabled and destroyed at the end of that frame.
        GameObject.Find("a")!.Destroy();
        Assert.NotNull(GameObject.Find("a"));
        world.Step(0.001f);
        Assert.Equal(["a:frame", "b:frame", "a:after", "b:after", "a:disable", "a:destroy"], Calls);
        Assert.Null(GameObject.Find("a"));
    }

    [Fact]
    public void Inactive_objects_get_no_calls_until_activated_and_a_failing_component_does_not_stop_the_others()
    {
        using var game = new HeadlessGame();
        var world = game.World;
        Calls.Clear();
        using var log = new LogRecorder();
        var hidden = new GameObject("h");
        // Switched off before the component is added, so that even the create call is held back;
        // the other way round, create and enable would already have run.
        hidden.SetActive(false);
        hidden.AddComponent<Recorder>();
        new GameObject("bad").AddComponent<Failing>();
        world.Step(HeadlessGame.Frame);
        world.Step(HeadlessGame.Frame);
        Assert.Empty(Calls);
        // Two frames ran but the failure is logged once, so a component that fails every frame
        // does not flood the log.
        Assert.Equal(1, log.Count("Failing on 'bad' (frame) failed"));

        hidden.SetActive(true);
        world.Step(HeadlessGame.Frame);
        Assert.Equal(["h:create", "h:enable", "h:start", "h:physics", "h:frame", "h:after"], Calls);
    }

    /// <summary>
    /// The load is asked for between frames, so it lands at the end of the next step. An object
    /// made by a start call there is itself started in the same step, but gets no physics or frame
    /// calls until the one after.
    /// </summary>
    [Fact]
    public void A_scene_loaded_in_a_frame_starts_at_its_end_with_what_its_starts_make_and_plays_from_the_next()
    {
        using var game = new HeadlessGame();
        var world = game.World;
        world.Scenes.Register("One", () => new GameObject("maker").AddComponent<Maker>());
        world.Scenes.LoadAsync("One");
        Calls.Clear();
        world.Step(HeadlessGame.Frame);
        Assert.Equal(["maker:start", "made:create", "made:enable", "made:start"], Calls);

        Calls.Clear();
        world.Step(HeadlessGame.Frame);
        Assert.Equal(["made:physics", "made:frame", "made:after"], Calls);
    }

    /// <summary>
    /// Only Main is marked as kept; its child survives because it hangs under Main, while the
    /// unmarked root "old" goes.
    /// </summary>
    [Fact]
    public void Persistent_objects_survive_a_load_that_completes_on_a_later_frame()
    {
        using var game = new HeadlessGame();
        var world = game.World;
        world.Scenes.Register("One", () =>
        {
            var keep = new GameObject("Main");
            keep.KeepAcrossScenes();
            new GameObject("child", keep.Transform);
            new GameObject("old");
        });
        world.Scenes.Register("Two", () => new GameObject("new"));
        world.Scenes.LoadNow("One");
        var main = GameObject.Find("Main");

        var completed = -1;
        var load = world.Scenes.LoadAsync("Two");
        load.Completed += _ => completed = world.Time.FrameCount;
        Assert.False(load.IsDone);
        Assert.NotNull(GameObject.Find("old"));
        world.Step(HeadlessGame.Frame);
        // Frame 1 is the first step: LoadNow moves no time on, and the listener runs within the
        // step that lands the load.
        Assert.Equal(1, completed);
        Assert.Null(GameObject.Find("old"));
        Assert.Same(main, GameObject.Find("Main"));
        Assert.NotNull(GameObject.Find("child"));
        Assert.NotNull(GameObject.Find("new"));
        Assert.Equal("Two", world.Scenes.CurrentSceneName);
    }

    [Fact]
    public void A_scene_loaded_again_hears_only_its_new_loads_listeners_and_loads_asked_for_twice_both_land()
    {
        using var game = new HeadlessGame();
        var world = game.World;
        world.Scenes.Register("One", () => new GameObject("one"));
        world.Scenes.Register("Two", () => new GameObject("two"));
        var heard = new List<string>();
        world.Scenes.LoadAsync("One").Completed += _ => heard.Add("first");
        world.Step(HeadlessGame.Frame);
        world.Scenes.LoadAsync("Two");
        world.Step(HeadlessGame.Frame);

        // The scene's load object is used again: it is not done until the new load lands, and the first listener is gone.
        var again = world.Scenes.LoadAsync("One");
        again.Completed += _ => heard.Add("again");
        Assert.False(again.IsDone);
        world.Step(HeadlessGame.Frame);
        Assert.True(again.IsDone);
        // "first" is heard once although scene One landed twice, which shows that the old listener
        // went when the load object was reused.
        Assert.Equal(["first", "again"], heard);

        // Asked for twice before the first lands: two loads, each completing with its own listener.
        world.Scenes.LoadAsync("Two").Completed += _ => heard.Add("two a");
        world.Scenes.LoadAsync("Two").Completed += _ => heard.Add("two b");
        world.Step(HeadlessGame.Frame);
        world.Step(HeadlessGame.Frame);
        Assert.Equal(["first", "again", "two a", "two b"], heard);
        Assert.Equal("Two", world.Scenes.CurrentSceneName);
    }

    /// <summary>
    /// Uses exact step lengths to tell waiting in game time from waiting in real time or in frames.
    /// </summary>
    [Fact]
    public void Routines_wait_in_scaled_time_and_freeze_at_time_scale_zero()
    {
        using var game = new HeadlessGame();
        var world = game.World;
        var host = new GameObject("r").AddComponent<Recorder>();
        var steps = new List<int>();
        host.StartRoutine(Body());
        // StartRoutine runs the body at once up to its first yield, so 0 is there before any step.
        Assert.Equal([0], steps);

        // The 100 steps add up to 10 seconds, far more than the 0.5 waited for, yet at scale zero
        // none of it counts.
        world.Time.TimeScale = 0;
        for (var i = 0; i < 100; i++)
        {
            world.Step(0.1f);
        }

        Assert.Equal([0], steps);
        world.Time.TimeScale = 1;
        world.Step(0.3f);
        Assert.Equal([0], steps);
        // 0.3 + 0.3 passes 0.5, so the body goes on and enters Nested. That yields null at once,
        // so 2 has to wait for the next step, however short.
        world.Step(0.3f);
        Assert.Equal([0, 1], steps);
        world.Step(0.01f);
        Assert.Equal([0, 1, 2], steps);

        IEnumerator Body()
        {
            steps.Add(0);
            yield return new WaitSeconds(0.5f);
            steps.Add(1);
            yield return Nested();
        }

        IEnumerator Nested()
        {
            yield return null;
            steps.Add(2);
        }
    }

    /// <summary>
    /// Here the request comes from inside OnFrame. The load must not land at the end of that same
    /// frame, unlike one asked for between frames, so "old" is still there after the first step.
    /// </summary>
    [Fact]
    public void A_load_asked_for_during_a_frame_completes_on_the_next_frame()
    {
        using var game = new HeadlessGame();
        var world = game.World;
        world.Scenes.Register("One", () => new GameObject("old").AddComponent<Loader>());
        world.Scenes.Register("Two", () => new GameObject("new"));
        world.Scenes.LoadNow("One");
        var loader = GameObject.Find("old")!.GetComponent<Loader>()!;

        world.Step(HeadlessGame.Frame);
        Assert.NotNull(loader.Load);
        Assert.Equal(1, loader.AskedInFrame);
        Assert.False(loader.Load!.IsDone);
        Assert.NotNull(GameObject.Find("old"));

        world.Step(HeadlessGame.Frame);
        Assert.True(loader.Load.IsDone);
        Assert.Null(GameObject.Find("old"));
        Assert.NotNull(GameObject.Find("new"));
    }

    /// <summary>
    /// One step has to get through a throwing load listener, a throwing wait condition and a
    /// pending destruction. The later phases prove that it did: the after-frame call arrives and
    /// the destroyed object is gone.
    /// </summary>
    [Fact]
    public void Failures_in_load_handlers_and_wait_conditions_are_logged_and_the_frame_still_ends()
    {
        using var game = new HeadlessGame();
        var world = game.World;
        Calls.Clear();
        using var log = new LogRecorder();
        world.Scenes.Register("Next", () => { });
        var survivor = new GameObject("r");
        // Scene Next is empty and replaces what is not kept, so without this the recorder would be
        // gone before the checks.
        survivor.KeepAcrossScenes();
        survivor.AddComponent<Recorder>();
        world.Step(HeadlessGame.Frame);
        world.Scenes.LoadAsync("Next").Completed += _ => throw new InvalidOperationException("handler broke");
        survivor.GetComponent<Recorder>()!.StartRoutine(WaitOnBrokenCondition());
        var doomed = new GameObject("doomed");
        // Kept as well, so that the load cannot be what removes it; only the Destroy call can.
        doomed.KeepAcrossScenes();

        Calls.Clear();
        doomed.Destroy();
        world.Step(HeadlessGame.Frame);
        Assert.Contains("r:after", Calls);
        Assert.False(doomed.IsAlive);
        Assert.True(log.Contains("handler broke"));
        Assert.True(log.Contains("condition broke"));

        static IEnumerator WaitOnBrokenCondition()
        {
            yield return new WaitUntil(() => throw new InvalidOperationException("condition broke"));
        }
    }

    /// <summary>
    /// The nested switch-off runs in the middle of the outer one: Chain comes after a's Recorder,
    /// so b's call falls between a's and the child's. Switching a on again does not bring b back,
    /// since Chain acts only on disable.
    /// </summary>
    [Fact]
    public void A_disable_call_that_switches_off_another_object_leaves_both_switched_off_and_both_come_back()
    {
        using var game = new HeadlessGame();
        var world = game.World;
        Calls.Clear();
        var other = new GameObject("b");
        other.AddComponent<Recorder>();
        var first = new GameObject("a");
        first.AddComponent<Recorder>();
        first.AddComponent<Chain>().Next = other;
        new GameObject("child", first.Transform).AddComponent<Recorder>();
        world.Step(HeadlessGame.Frame);

        Calls.Clear();
        first.SetActive(false);
        Assert.Equal(["a:disable", "b:disable", "child:disable"], Calls);

        Calls.Clear();
        first.SetActive(true);
        other.SetActive(true);
        Assert.Equal(["a:enable", "child:enable", "b:enable"], Calls);
    }

    private sealed class Failing : Component
    {
        protected override void OnFrame() => throw new InvalidOperationException("boom");
    }

    private sealed class Loader : Component
    {
        public SceneLoad? Load { get; private set; }

        public int AskedInFrame { get; private set; }

        protected override void OnFrame()
        {
            // Asks once only; otherwise each later frame would replace Load with a new request and
            // the test would watch the wrong one.
            if (Load is null)
            {
                AskedInFrame = GameObject.World.Time.FrameCount;
                Load = GameObject.World.Scenes.LoadAsync("Two");
            }
        }
    }

    private sealed class Maker : Component
    {
        protected override void OnStart()
        {
            Calls.Add("maker:start");
            // Made inside a start call on purpose, to see whether the new object is still started
            // in the same step.
            new GameObject("made").AddComponent<Recorder>();
        }
    }

    private sealed class Chain : Component
    {
        public GameObject? Next { get; set; }

        protected override void OnDisable() => Next?.SetActive(false);
    }

    /// <summary>
    /// Writes one entry per engine callback under its object's name, so the list shows both the
    /// order of the phases and the order of objects within each.
    /// </summary>
    private sealed class Recorder : Component
    {
        protected override void OnCreate() => Calls.Add($"{Name}:create");

        protected override void OnEnable() => Calls.Add($"{Name}:enable");

        protected override void OnStart() => Calls.Add($"{Name}:start");

        protected override void OnPhysicsStep() => Calls.Add($"{Name}:physics");

        protected override void OnFrame() => Calls.Add($"{Name}:frame");

        protected override void OnAfterFrame() => Calls.Add($"{Name}:after");

        protected override void OnDisable() => Calls.Add($"{Name}:disable");

        protected override void OnDestroyed() => Calls.Add($"{Name}:destroy");
    }
}
