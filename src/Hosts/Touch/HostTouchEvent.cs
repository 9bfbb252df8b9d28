namespace Dogfight.Hosts.Touch;

/// <summary>
/// A host touch event, the same record for WeChat listeners and quick-game messages: the touches whose state changed
/// ("changedTouches", null when the host sent none), the host's time stamp in microseconds ("timeStamp") and every
/// touch currently down ("touches").
/// </summary>
public sealed record HostTouchEvent(IReadOnlyList<HostTouch>? ChangedTouches, long TimeStamp, IReadOnlyList<HostTouch> Touches);
