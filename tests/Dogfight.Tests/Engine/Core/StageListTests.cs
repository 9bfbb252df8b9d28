using Dogfight.Engine;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Engine.Core;

public sealed class StageListTests
{
    [Fact]
    public void Each_stage_calls_the_components_whose_type_or_base_overrides_it_and_forgets_them_when_destroyed()
    {
        using var game = new HeadlessGame();
        var world = game.World;
        var o = new GameObject("o");
        var derived = o.AddComponent<AfterOnly>();
        var renderer = o.AddComponent<MeshRenderer>();
        var camera = o.AddComponent<Camera>();
        Assert.Same(renderer, Assert.Single(world.MeshRenderers));
        Assert.Same(camera, Assert.Single(world.Cameras));

        game.Step(3);
        Assert.Equal(3, derived.Frames);
        Assert.Equal(3, derived.AfterFrames);

        // Destroyed at the end of the frame: that frame's calls still come, none after.
        o.Destroy();
        game.Step(2);
        Assert.Equal(4, derived.Frames);
        Assert.Empty(world.MeshRenderers);
        Assert.Empty(world.Cameras);
    }

    private class FrameCounting : Component
    {
        public int Frames { get; private set; }

        protected override void OnFrame() => Frames++;
    }

    // Overrides only the after-frame call; its frame call comes from the base type.
    private sealed class AfterOnly : FrameCounting
    {
        public int AfterFrames { get; private set; }

        protected override void OnAfterFrame() => AfterFrames++;
    }
}
