namespace Dogfight.Hosts.Touch;

/// <summary>The four host touch events.</summary>
public enum HostTouchKind
{
    Start,
    Move,
    End,
    Cancel,
}
