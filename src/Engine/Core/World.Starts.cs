namespace Dogfight.Engine;

// Start calls, made at the start of the frame after a component's first enable call.
public sealed partial class World
{
    private readonly List<Component> pendingStart = [];
    private readonly List<Component> startBuffer = [];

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
