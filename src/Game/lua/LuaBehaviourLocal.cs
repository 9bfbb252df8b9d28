namespace Dogfight.Game;

/// <summary>Binds its object, as soon as it is created, to a script text packaged with the game.</summary>
public class LuaBehaviourLocal : LuaOwnBehaviour<LuaBehaviourLocal>
{
    /// <summary>The packaged script text, set with the scene.</summary>
    public ScriptText? localtext { get; set; }

    protected override void OnCreate()
    {
        if (localtext is not null)
        {
            BindLua(localtext);
        }
    }
}
