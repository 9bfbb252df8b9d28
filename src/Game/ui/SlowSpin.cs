using System.Numerics;
using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>Turns its object slowly about the world's up axis, as a plane on a showroom turntable.</summary>
public sealed class SlowSpin : Component
{
    /// <summary>Degrees per second of game time.</summary>
    public float DegreesPerSecond { get; set; } = 30f;

    protected override void OnFrame() =>
        Transform.RotateAround(Vector3.UnitY, DegreesPerSecond * GameObject.World.Time.DeltaTime);
}
