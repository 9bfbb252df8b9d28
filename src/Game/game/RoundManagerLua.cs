using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>
/// The roster for the end screen's script: <c>local roster = CS.RoundManager.Instance</c>, <c>roster:SortRank()</c>,
/// then per rank <c>GetName</c>, <c>GetScore</c>, <c>GetColor</c> (true = blue), <c>GetRole</c>, <c>GetIsPlayer</c>.
/// </summary>
public static class RoundManagerLua
{
    public static HostType Binding { get; } = HostType.For<RoundManager>("RoundManager")
        .Inherit(ComponentLua.Binding)
        .Method("SortRank", 0, static (ref HostCall c, RoundManager s) => s.SortRank())
        .Method("GetPlayerCount", 0, static (ref HostCall c, RoundManager s) => c.Return(s.GetPlayerCount()))
        .Method("GetName", 1, static (ref HostCall c, RoundManager s) => c.Return(s.GetName(Index(ref c))))
        .Method("GetScore", 1, static (ref HostCall c, RoundManager s) => c.Return(s.GetScore(Index(ref c))))
        .Method("GetColor", 1, static (ref HostCall c, RoundManager s) => c.Return(s.GetColor(Index(ref c))))
        .Method("GetRole", 1, static (ref HostCall c, RoundManager s) => c.Return(s.GetRole(Index(ref c))))
        .Method("GetIsPlayer", 1, static (ref HostCall c, RoundManager s) => c.Return(s.GetIsPlayer(Index(ref c))))
        .Property("RoundCount", static (ref HostCall c, RoundManager s) => c.Return(s.RoundCount))
        .StaticProperty("Instance", static (ref HostCall c) => c.ReturnObject(RoundManager.Instance))
        .Build();

    private static int Index(ref HostCall c)
    {
        var index = c.Int(1);
        return index >= 0 ? index : throw c.ArgumentError(1, "roster index must not be negative");
    }
}
