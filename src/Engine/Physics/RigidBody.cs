using System.Numerics;

namespace Dogfight.Engine;

/// <summary>The least of a rigid body the game needs: torque turning the object, damped each physics step.</summary>
public sealed class RigidBody : Component, IReusable
{
    private Vector3 madeWithVelocity;
    private Vector3 madeWithSpin;
    private bool created;

    public Vector3 AngularVelocity { get; set; }

    public Vector3 Velocity { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    public float Mass { get; set; } = 1f;

    /// <summary>Adds torque about a world axis (degrees per second per second per unit mass).</summary>
    public void AddTorque(Vector3 torque) => AngularVelocity += torque / MathF.Max(Mass, 1e-4f);

    /// <summary>A copy handed out again moves and spins as it was made to (one never active still has what it was made with).</summary>
    public void OnReuse()
    {
        if (created)
        {
            Velocity = madeWithVelocity;
            AngularVelocity = madeWithSpin;
        }
    }

    protected internal override void OnCreate()
    {
        created = true;
        madeWithVelocity = Velocity;
        madeWithSpin = AngularVelocity;
    }

    protected internal override void OnPhysicsStep()
    {
        var dt = GameObject.World.Time.FixedDeltaTime;
        Transform.Position += Velocity * dt;
        if (AngularVelocity.LengthSquared() > 0)
        {
            var angle = AngularVelocity.Length() * dt;
            Transform.RotateAround(AngularVelocity, angle);
            AngularVelocity *= MathF.Max(0f, 1f - (AngularDrag * dt));
        }
    }
}
