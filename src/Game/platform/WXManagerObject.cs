using System.Collections.Immutable;
using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>
/// The first scene's "WXManager": the bridge, with its seven advert units on child objects named after their
/// scripts. Only WeChat builds carry it.
/// </summary>
public static class WXManagerObject
{
    public const string Name = "WXManager";

    /// <summary>The grid kinds, in the bridge's binding order: unit name and its <see cref="WXADCus.adtype"/>.</summary>
    public static readonly ImmutableArray<(string LuaName, string adtype)> Grids =
    [
        ("WXCusAll", "All"),
        ("WXCusSingle", "Single"),
        ("WXCusDuiLian", "DuiLian"),
        ("WXCusGame", "Game"),
    ];

    /// <summary>Builds the object when the settings' platform kind is "Wechat"; returns null otherwise.</summary>
    public static WXManager? Build(GameSettings settings)
    {
        if (settings.PlatformType != PlatformKind.Wechat)
        {
            return null;
        }

        var holder = new GameObject(Name);
        var bridge = holder.AddComponent<WXManager>();
        bridge.LuaName = "WXManager";
        bridge.ShowDEBUG = settings.ShowDEBUG;
        bridge.WXADBanner = Unit<WXADBanner>(holder, "WXADBanner");
        var grids = new WXADCus[Grids.Length];
        for (var i = 0; i < Grids.Length; i++)
        {
            grids[i] = Unit<WXADCus>(holder, Grids[i].LuaName);
            grids[i].adtype = Grids[i].adtype;
        }

        bridge.WXCusAll = grids[0];
        bridge.WXCusSingle = grids[1];
        bridge.WXCusDuiLian = grids[2];
        bridge.WXCusGame = grids[3];
        bridge.WXADReward = Unit<WXADRewar>(holder, "WXADRewar");
        bridge.WXADIns = Unit<WXADIns>(holder, "WXADIns");
        return bridge;
    }

    private static T Unit<T>(GameObject holder, string luaName)
        where T : LuaBehaviourHttp, new()
    {
        var unit = new GameObject(luaName, holder.Transform).AddComponent<T>();
        unit.LuaName = luaName;
        return unit;
    }
}
