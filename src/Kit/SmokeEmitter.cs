/*
 * Counts down by frame time and, on reaching zero, has the battlefield, if one exists, emit a puff
 * at the object's position.
 */
using Dogfight.Engine;

namespace Dogfight.Kit;

/// <summary>Leaves a trail of dark smoke behind its object (a burning wreck).</summary>
public sealed class SmokeEmitter : Component, IReusable
{
    private float next;

    public void OnReuse() => next = 0;

    public float Interval { get; set; } = 0.07f;

    public Color Color { get; set; } = EffectModels.SmokeDark;

    protected override void OnFrame()
    {
        next -= GameObject.World.Time.DeltaTime;
        if (next > 0)
        {
            return;
        }

        // Restarting from the full interval drops any overshoot, so a frame emits at most one
        // puff.
        next = Interval;
        Battlefield.Existing(GameObject.World)?.EmitPuff(Transform.Position, System.Numerics.Vector3.Zero, 1.5f, 6f, 1.6f, Color);
    }
}
