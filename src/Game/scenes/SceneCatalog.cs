/*
 * Pairs each scene's Name constant with its Build method, passed as a delegate and not called
 * here; a new scene needs its own line to be registered.
 */
using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>Every scene of the game, registered by name.</summary>
public static class SceneCatalog
{
    public static void RegisterAll(SceneManager scenes)
    {
        scenes.Register(LaunchScene.Name, LaunchScene.Build);
        scenes.Register(FrameStartScene.Name, FrameStartScene.Build);
        scenes.Register(FrameMatchingScene.Name, FrameMatchingScene.Build);
        scenes.Register(FrameGameScene.Name, FrameGameScene.Build);
        scenes.Register(FrameEndScene.Name, FrameEndScene.Build);
    }
}
