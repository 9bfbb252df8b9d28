using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>The "FrameGame" scene. Its contents are being built; until then it holds only a camera.</summary>
public static class FrameGameScene
{
    public static void Build() => new GameObject("FrameGameCamera").AddComponent<Camera>();
}
