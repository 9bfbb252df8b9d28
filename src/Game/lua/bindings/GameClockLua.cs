using Dogfight.Engine;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>The game clock for scripts, as <c>CS.GameClock.Time</c> (scaled seconds) and friends.</summary>
public static class GameClockLua
{
    public static HostType Binding { get; } = HostType.ForStatic(typeof(GameClock), "GameClock")
        .StaticProperty("Time", static (ref HostCall c) => c.Return(World.Current.Time.Time))
        .StaticProperty("DeltaTime", static (ref HostCall c) => c.Return(World.Current.Time.DeltaTime))
        .StaticProperty("TimeScale", static (ref HostCall c) => c.Return(World.Current.Time.TimeScale))
        .StaticProperty("FrameCount", static (ref HostCall c) => c.Return(World.Current.Time.FrameCount))
        .Build();
}
