using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>Scene switching for the panel scripts: <c>CS.GameSceneManager.Instance:LoadScene("Match")</c>.</summary>
public static class GameSceneManagerLua
{
    public static HostType Binding { get; } = HostType.For<GameSceneManager>("GameSceneManager")
        .Summary("The scene switcher.")
        .Inherit(ComponentLua.Binding)
        .Method("LoadScene", 1, static (ref HostCall c, GameSceneManager s) => s.LoadScene(c.String(1)))
        .Doc("Loads a scene by key: \"Start\", \"Match\", \"Game\" or \"End\".", "key: string")
        .StaticProperty("Instance", static (ref HostCall c) => c.ReturnObject(GameSceneManager.Instance))
        .Doc("The scene switcher on \"Main\".")
        .Build();
}
