using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>Loads a packaged script text through the asset system and binds once it is in, if the object still lives.</summary>
internal static class LuaAssetLoad
{
    public static void Start(Component owner, string path, Action<ScriptText> bind)
    {
        var load = owner.GameObject.World.Resources.LoadTextAsync(path);
        load.Completed += done =>
        {
            // No text leaves the object unbound; a destroyed object is not bound at all.
            if (done.Text is { } text && owner.IsAlive)
            {
                bind(new ScriptText(path, text));
            }
        };
    }
}
