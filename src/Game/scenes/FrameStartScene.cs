using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>The "FrameStart" scene. Its contents are being built; until then it holds only a camera.</summary>
public static class FrameStartScene
{
    public static void Build() => new GameObject("FrameStartCamera").AddComponent<Camera>();
}
