using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>The start screen's panel on "StartPanel"; everything it shows and does is in its script.</summary>
public sealed class UIStartPanel : LuaBehaviourHttp
{
    private static readonly PerGame<UIStartPanel?> Cached = new();

    /// <summary>The cached panel, or the one on "StartPanel" of the current scene once the cached one is gone.</summary>
    public static UIStartPanel Instance => FindRequired(ref Cached.Value, "StartPanel");

    protected override void BindFunc()
    {
    }

    protected override void OffFunc()
    {
    }
}
