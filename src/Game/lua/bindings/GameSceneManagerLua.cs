using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>
/// Scene switching for the panel scripts: <c>CS.GameSceneManager.Instance:LoadScene("Match")</c>. A script may have
/// one load pending at a time; asking for another before it completes is the script's error.
/// </summary>
public static class GameSceneManagerLua
{
    public static HostType Binding { get; } = HostType.For<GameSceneManager>("GameSceneManager")
        .Summary("The scene switcher.")
        .Inherit(ComponentLua.Binding)
        .Method("LoadScene", 1, static (ref HostCall c, GameSceneManager s) =>
        {
            string name = c.String(1, ScriptQuotas.MaxKeyLength);
            s.LoadScene(s.IsLoading ? throw new ScriptException($"LoadScene(\"{name}\") refused: a scene load is already pending (limit 1)") : name);
        })
        .Doc("Loads a scene by key: \"Start\", \"Match\", \"Game\" or \"End\"; one load may be pending at a time.", "key: string")
        .StaticProperty("Instance", static (ref HostCall c) => c.ReturnObject(GameSceneManager.Instance))
        .Doc("The scene switcher on \"Main\".")
        .Returns("GameSceneManager")
        .Build();
}
