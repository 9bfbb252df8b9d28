using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>One touch the host bridge tracks: the engine's record and the host time stamp of the event that began it.</summary>
public sealed class TouchData
{
#pragma warning disable CA1051 // fields, so the touch (a struct) is updated in place at each host event instead of copied
#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    public Touch touch;

    /// <summary>Host microseconds of the start event; 0 for a touch first seen moving.</summary>
    public long timeStamp;
#pragma warning restore IDE1006
#pragma warning restore CA1051
}
