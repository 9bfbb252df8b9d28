using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>Counts the frames it sees and removes itself on its second one.</summary>
public sealed class CheckFrame : Component
{
#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    public int frameCnt { get; private set; }
#pragma warning restore IDE1006

    protected override void OnFrame()
    {
        frameCnt++;
        if (frameCnt >= 2)
        {
            Destroy();
        }
    }
}
