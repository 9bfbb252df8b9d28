using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>The "FrameMatching" scene. Its contents are being built; until then it holds only a camera.</summary>
public static class FrameMatchingScene
{
    public static void Build() => new GameObject("FrameMatchingCamera").AddComponent<Camera>();
}
