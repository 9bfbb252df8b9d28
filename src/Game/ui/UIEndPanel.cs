using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>The end screen's panel on "EndPanel"; everything it shows and does is in its script.</summary>
public sealed class UIEndPanel : LuaBehaviourHttp
{
    private static readonly PerGame<UIEndPanel?> Cached = new();

    /// <summary>The cached panel, or the one on "EndPanel" of the current scene once the cached one is gone.</summary>
    public static UIEndPanel Instance => FindRequired(ref Cached.Value, "EndPanel");

    protected override void BindFunc()
    {
    }

    protected override void OffFunc()
    {
    }
}
