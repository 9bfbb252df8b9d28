/*
 * Exposes the round's roster to Lua through one binding table, built once when the class is first
 * used. A script gets the live roster from Instance, which is looked up again on each read, and
 * each call is forwarded to RoundManager. Getters that take an index pass it through Index first.
 * No roster setter nor Init is declared here.
 */
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>
/// The roster for the end screen's script: <c>local roster = CS.RoundManager.Instance</c>, <c>roster:SortRank()</c>,
/// then per rank <c>GetName</c>, <c>GetScore</c>, <c>GetColor</c> (true = blue), <c>GetRole</c>, <c>GetIsPlayer</c>.
/// </summary>
public static class RoundManagerLua
{
    /// <summary>
    /// SortRank reorders the list in place, so index 0 is the player only before it runs. With
    /// kills 3, 5, 5 the old indices 1, 2, 0 become ranks 0, 1, 2, and GetIsPlayer then finds the
    /// player at 2.
    /// </summary>
    public static HostType Binding { get; } = HostType.For<RoundManager>("RoundManager")
        .Summary("The round's roster of ten: names, kills, sides and planes, by roster index 0 to 9 (0 is the player).")
        .Inherit(ComponentLua.Binding)
        .Method("SortRank", 0, static (ref HostCall c, RoundManager s) => s.SortRank())
        .Doc("Orders the roster by kills, most first; the getters then read ranks.")
        .Method("GetPlayerCount", 0, static (ref HostCall c, RoundManager s) => c.Return(s.GetPlayerCount()))
        .Doc("Number of participants.")
        .Returns("integer")
        .Method("GetName", 1, static (ref HostCall c, RoundManager s) => c.Return(s.GetName(Index(ref c))))
        .Doc("Name of the participant at the index.", "index: integer")
        .Returns("string")
        .Method("GetScore", 1, static (ref HostCall c, RoundManager s) => c.Return(s.GetScore(Index(ref c))))
        .Doc("Kills of the participant at the index.", "index: integer")
        .Returns("integer")
        .Method("GetColor", 1, static (ref HostCall c, RoundManager s) => c.Return(s.GetColor(Index(ref c))))
        .Doc("Whether the participant at the index flies for the blue side (the player's).", "index: integer")
        .Returns("boolean")
        .Method("GetRole", 1, static (ref HostCall c, RoundManager s) => c.Return(s.GetRole(Index(ref c))))
        .Doc("Plane index of the participant at the index (-1 outside the roster).", "index: integer")
        .Returns("integer")
        .Method("GetIsPlayer", 1, static (ref HostCall c, RoundManager s) => c.Return(s.GetIsPlayer(Index(ref c))))
        .Doc("Whether the participant at the index is the player.", "index: integer")
        .Returns("boolean")
        .Property("RoundCount", static (ref HostCall c, RoundManager s) => c.Return(s.RoundCount))
        .Doc("Rounds played in this run.")
        .Returns("integer")
        .StaticProperty("Instance", static (ref HostCall c) => c.ReturnObject(RoundManager.Instance))
        .Doc("The roster on \"Main\".")
        .Returns("RoundManager")
        .Build();

    /// <summary>
    /// Rejects a negative index as a script argument error before RoundManager would throw its own
    /// exception.
    /// </summary>
    private static int Index(ref HostCall c)
    {
        // There is no upper check: index 10 in a roster of ten passes, and GetScore gives -999,
        // GetName "None".
        var index = c.Int(1);
        return index >= 0 ? index : throw c.ArgumentError(1, "roster index must not be negative");
    }
}
