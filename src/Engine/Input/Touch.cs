using System.Numerics;

namespace Dogfight.Engine;

public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}

/// <summary>One finger on the screen, in screen pixels with the origin at the top left.</summary>
public record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
