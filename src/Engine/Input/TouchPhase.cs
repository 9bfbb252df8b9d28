namespace Dogfight.Engine;

/// <summary>Where a touch is in its life; the numbers are the ones hosts and records use.</summary>
public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}
