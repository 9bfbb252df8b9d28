using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>The end screen's panel on "EndPanel"; everything it shows and does is in its script.</summary>
public sealed class UIEndPanel : LuaBehaviourHttp
{
    private static UIEndPanel? instance;

    /// <summary>The cached panel, or the one on "EndPanel" of the current scene once the cached one is gone.</summary>
    public static UIEndPanel Instance
    {
        get
        {
            if (instance is null || !instance.IsAlive)
            {
                instance = GameObject.Find("EndPanel")?.GetComponent<UIEndPanel>()
                    ?? throw new InvalidOperationException("The scene has no \"EndPanel\" with a UIEndPanel.");
            }

            return instance;
        }
    }

    protected override void BindFunc()
    {
    }

    protected override void OffFunc()
    {
    }
}
