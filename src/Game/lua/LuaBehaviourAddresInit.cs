namespace Dogfight.Game;

/// <summary>Binds its object to a packaged script text, loaded through the asset system when <see cref="Init"/> is called.</summary>
public class LuaBehaviourAddresInit : LuaOwnBehaviour<LuaBehaviourAddresInit>
{
    /// <summary>Path of the packaged script text.</summary>
    public string luaAddres { get; set; } = string.Empty;

    /// <summary>Starts loading <see cref="luaAddres"/>; binds when the load completes.</summary>
    public void Init() => LuaAssetLoad.Start(this, luaAddres, BindLua);
}
