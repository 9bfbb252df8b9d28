/*
 * Walks one component through its stages in a headless world, recording `Stage` after each change
 * of object state, enabled flag or world step, then compares the whole list. A second test resets
 * the world and checks a component on an inactive object as well as one on an active object.
 */
using Dogfight.Engine;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Engine.Core;

public sealed class ComponentStageTests
{
    [Fact]
    public void A_component_goes_through_its_stages_as_its_object_and_flag_change()
    {
        using var game = new HeadlessGame();
        var world = game.World;
        var owner = new GameObject("o");
        owner.SetActive(false);
        var c = owner.AddComponent<Probe>();
        var seen = new List<ComponentStage> { c.Stage };

        owner.SetActive(true);
        seen.Add(c.Stage);
        // Switched off before any step has run, the component reads `Created`; the same loss of
        // activity after a step reads `Disabled`.
        c.Enabled = false;
        seen.Add(c.Stage);
        c.Enabled = true;
        world.Step(HeadlessGame.Frame);
        seen.Add(c.Stage);
        owner.SetActive(false);
        seen.Add(c.Stage);
        owner.SetActive(true);
        seen.Add(c.Stage);
        // Destruction is deferred: the stage still reads `Running` here and turns `Destroyed` in
        // the next step.
        c.Destroy();
        seen.Add(c.Stage);
        world.Step(HeadlessGame.Frame);
        seen.Add(c.Stage);

        Assert.Equal(
            [
                ComponentStage.New, ComponentStage.Enabled, ComponentStage.Created, ComponentStage.Running,
                ComponentStage.Disabled, ComponentStage.Running, ComponentStage.Running, ComponentStage.Destroyed,
            ],
            seen);
        Assert.False(c.IsAlive);
    }

    [Fact]
    public void A_reset_world_leaves_its_components_destroyed_whatever_their_stage()
    {
        using var game = new HeadlessGame();
        var hidden = new GameObject("h");
        hidden.SetActive(false);
        var never = hidden.AddComponent<Probe>();
        var running = new GameObject("r").AddComponent<Probe>();

        World.Reset();

        Assert.Equal(ComponentStage.Destroyed, never.Stage);
        Assert.Equal(ComponentStage.Destroyed, running.Stage);
    }

    private sealed class Probe : Component
    {
    }
}
