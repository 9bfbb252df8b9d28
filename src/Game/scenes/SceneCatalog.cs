using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>Every scene of the game, registered by name.</summary>
public static class SceneCatalog
{
    public static void RegisterAll(SceneManager scenes)
    {
        scenes.Register(LaunchScene.Name, LaunchScene.Build);
        scenes.Register("FrameStart", FrameStartScene.Build);
        scenes.Register("FrameMatching", FrameMatchingScene.Build);
        scenes.Register("FrameGame", FrameGameScene.Build);
        scenes.Register("FrameEnd", FrameEndScene.Build);
    }
}
