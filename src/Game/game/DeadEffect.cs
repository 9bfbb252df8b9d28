using System.Numerics;
using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>Sets a wreck tumbling: one random torque on its rigid body when it starts, and again each time it is reused.</summary>
public sealed class DeadEffect : Component, IReusable
{
    private bool spinWhenEnabled;
    private bool started;

    // Spun once every component of the copy has been reset, its rigid body's spin included; a copy made in stock
    // and never started spins as it starts.
    public void OnReuse() => spinWhenEnabled = started;

    protected override void OnEnable()
    {
        if (spinWhenEnabled)
        {
            spinWhenEnabled = false;
            Spin();
        }
    }

    protected override void OnStart()
    {
        started = true;
        Spin();
    }

    private void Spin()
    {
        var body = GetComponent<RigidBody>();
        if (body is null)
        {
            return;
        }

        var random = GameObject.World.Random;
        var spin = RandomRotation(random);
        body.AddTorque(MathUtil.ToEuler(spin) * random.Next(100, 2000));
    }

    // A uniformly random rotation (Shoemake's method).
    private static Quaternion RandomRotation(Random random)
    {
        var u1 = random.NextDouble();
        var u2 = random.NextDouble() * 2 * Math.PI;
        var u3 = random.NextDouble() * 2 * Math.PI;
        var a = Math.Sqrt(1 - u1);
        var b = Math.Sqrt(u1);
        return new Quaternion((float)(a * Math.Sin(u2)), (float)(a * Math.Cos(u2)), (float)(b * Math.Sin(u3)), (float)(b * Math.Cos(u3)));
    }
}
