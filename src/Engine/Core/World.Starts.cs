namespace Dogfight.Engine;

// Start calls, made at the start of the frame after a component's first enable call; a scene's own at the end of
// the frame it loads in.
public sealed partial class World
{
    // Starts that make objects whose starts make more: a scene's chain of them is this deep at most within its frame.
    private const int SceneStartPasses = 8;

    private readonly List<Component> pendingStart = [];
    private readonly List<Component> startBuffer = [];

    // A new scene's start calls, and those of what they make, run in the frame it was built in, so its set-up work
    // (environment, planes, their stocks of projectiles) lands in the load's frame and not in the first ones of play.
    private void RunSceneStarts()
    {
        for (var pass = 0; pass < SceneStartPasses && pendingStart.Count > 0; pass++)
        {
            RunStarts();
        }
    }

    private void RunStarts()
    {
        if (pendingStart.Count == 0)
        {
            return;
        }

        startBuffer.Clear();
        startBuffer.AddRange(pendingStart);
        pendingStart.Clear();
        foreach (var c in startBuffer)
        {
            if (c.Stage != ComponentStage.Enabled || !c.IsActiveAndEnabled)
            {
                continue;
            }

            c.MoveTo(ComponentStage.Running);
            Guard("start", c, static c => c.OnStart());
        }
    }
}
