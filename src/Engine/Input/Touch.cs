using System.Numerics;

namespace Dogfight.Engine;

/// <summary>One finger on the screen, in screen pixels with the origin at the top left.</summary>
public record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase)
{
    public Vector2 RawPosition { get; set; } = Position;

    /// <summary>Seconds since the touch's reference moment (its start, for host touches).</summary>
    public float DeltaTime { get; set; }

    public int TapCount { get; set; } = 1;

    public float Pressure { get; set; } = 1f;

    public float MaximumPossiblePressure { get; set; } = 1f;

    public TouchType Type { get; set; } = TouchType.Direct;

    public float Radius { get; set; }

    public float RadiusVariance { get; set; }

    public float AltitudeAngle { get; set; }

    public float AzimuthAngle { get; set; }
}
