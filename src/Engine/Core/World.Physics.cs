namespace Dogfight.Engine;

// The fixed physics step: frame time accumulates and is spent in whole steps.
public sealed partial class World
{
    private const int MaxPhysicsStepsPerFrame = 8;

    private float physicsAccumulator;

    // As many fixed steps as the time accumulated asks; after a long stall the time beyond the cap is dropped.
    private void RunPhysicsSteps()
    {
        physicsAccumulator += Time.DeltaTime;
        var steps = 0;
        while (physicsAccumulator >= Time.FixedDeltaTime && Time.FixedDeltaTime > 0)
        {
            physicsAccumulator -= Time.FixedDeltaTime;
            if (++steps > MaxPhysicsStepsPerFrame)
            {
                physicsAccumulator = 0;
                break;
            }

            ForEachActive(physicsCalls, "physics step", static c => c.OnPhysicsStep());
        }
    }
}
