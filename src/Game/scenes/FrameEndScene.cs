using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>The "FrameEnd" scene. Its contents are being built; until then it holds only a camera.</summary>
public static class FrameEndScene
{
    public static void Build() => new GameObject("FrameEndCamera").AddComponent<Camera>();
}
