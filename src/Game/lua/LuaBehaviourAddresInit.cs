namespace Dogfight.Game;

/// <summary>Binds its object to a packaged script text, loaded through the asset system when <see cref="Init"/> is called.</summary>
public class LuaBehaviourAddresInit : LuaOwnBehaviour<LuaBehaviourAddresInit>
{
#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    /// <summary>Path of the packaged script text.</summary>
    public string luaAddres { get; set; } = string.Empty;
#pragma warning restore IDE1006

    /// <summary>Starts loading <see cref="luaAddres"/>; binds when the load completes.</summary>
    public void Init() => LuaAssetLoad.Start(this, luaAddres, BindLua);
}
