namespace Dogfight.Game;

/// <summary>Binds its object to a packaged script text, loaded through the asset system as soon as the object is created.</summary>
public sealed class LuaBehaviourAddres : LuaOwnBehaviour<LuaBehaviourAddres>
{
#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    /// <summary>Path of the packaged script text.</summary>
    public string luaAddres { get; set; } = string.Empty;
#pragma warning restore IDE1006

    protected override void OnCreate() => LuaAssetLoad.Start(this, luaAddres, BindLua);
}
