using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>Counts the frames it sees and removes itself on its second one.</summary>
public sealed class CheckFrame : Component
{
    public int frameCnt { get; private set; }

    protected override void OnFrame()
    {
        frameCnt++;
        if (frameCnt >= 2)
        {
            Destroy();
        }
    }
}
