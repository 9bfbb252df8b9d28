/*
 * Gives scripts read access to the time values of the running world, through static properties
 * that need no instance.
 */
using Dogfight.Engine;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>The game clock for scripts, as <c>CS.GameClock.Time</c> (scaled seconds) and friends.</summary>
public static class GameClockLua
{
    /// <summary>
    /// GameClock only supplies the type for the table; the numbers come from World.Current.Time,
    /// looked up at each access, so they follow whichever world is current. No property has a
    /// setter, so scripts cannot change TimeScale here.
    /// </summary>
    public static HostType Binding { get; } = HostType.ForStatic(typeof(GameClock), "GameClock")
        .Summary("The game's clock, in scaled game seconds.")
        .StaticProperty("Time", static (ref HostCall c) => c.Return(World.Current.Time.Time))
        .Doc("Game time since the start, in seconds.")
        .Returns("number")
        .StaticProperty("DeltaTime", static (ref HostCall c) => c.Return(World.Current.Time.DeltaTime))
        .Doc("Length of this frame, in seconds.")
        .Returns("number")
        .StaticProperty("TimeScale", static (ref HostCall c) => c.Return(World.Current.Time.TimeScale))
        .Doc("How fast game time runs (1 is normal).")
        .Returns("number")
        .StaticProperty("FrameCount", static (ref HostCall c) => c.Return(World.Current.Time.FrameCount))
        .Doc("Frames since the start.")
        .Returns("integer")
        .Build();
}
