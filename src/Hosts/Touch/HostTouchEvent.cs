namespace Dogfight.Hosts.Touch;

/// <summary>
/// A host touch event, the same record for WeChat listeners and quick-game messages: the touches whose state changed
/// ("changedTouches", null when the host sent none), the host's time stamp in microseconds ("timeStamp") and every
/// touch currently down ("touches"). The desktop hosts refill their own events from frame to frame, so a listener
/// reads an event while it is called and keeps copies of what it needs, not the event.
/// </summary>
public sealed class HostTouchEvent
{
    public HostTouchEvent(IReadOnlyList<HostTouch>? changedTouches, long timeStamp, IReadOnlyList<HostTouch> touches)
    {
        ChangedTouches = changedTouches;
        TimeStamp = timeStamp;
        Touches = touches;
    }

    public IReadOnlyList<HostTouch>? ChangedTouches { get; private set; }

    public long TimeStamp { get; private set; }

    public IReadOnlyList<HostTouch> Touches { get; private set; }

    /// <summary>Makes this event the host's next one.</summary>
    internal void Refill(IReadOnlyList<HostTouch>? changedTouches, long timeStamp, IReadOnlyList<HostTouch> touches)
    {
        ChangedTouches = changedTouches;
        TimeStamp = timeStamp;
        Touches = touches;
    }
}
