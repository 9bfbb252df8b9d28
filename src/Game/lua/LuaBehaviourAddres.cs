namespace Dogfight.Game;

/// <summary>Binds its object to a packaged script text, loaded through the asset system as soon as the object is created.</summary>
public sealed class LuaBehaviourAddres : LuaOwnBehaviour<LuaBehaviourAddres>
{
    /// <summary>Path of the packaged script text.</summary>
    public string luaAddres { get; set; } = string.Empty;

    protected override void OnCreate() => LuaAssetLoad.Start(this, luaAddres, BindLua);
}
