namespace Dogfight.Game;

/// <summary>Binds its object, as soon as it is created, to a script text packaged with the game.</summary>
public class LuaBehaviourLocal : LuaOwnBehaviour<LuaBehaviourLocal>
{
#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    /// <summary>The packaged script text, set with the scene.</summary>
    public ScriptText? localtext { get; set; }
#pragma warning restore IDE1006

    protected override void OnCreate()
    {
        if (localtext is not null)
        {
            BindLua(localtext);
        }
    }
}
