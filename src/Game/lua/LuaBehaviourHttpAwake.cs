namespace Dogfight.Game;

/// <summary>Binds its object to whatever script text a caller passes to <see cref="LuaOwnBehaviour{TClass}.BindLua"/>.</summary>
public class LuaBehaviourHttpAwake : LuaOwnBehaviour<LuaBehaviourHttpAwake>
{
}
