using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Game;

/// <summary>Pictures several screens share, kept on "Main" for the whole run.</summary>
public sealed class GlobalResManager : Component
{
    private static readonly PerGame<GlobalResManager?> Cached = new();

    public static GlobalResManager Instance => FindRequired(ref Cached.Value, "Main");

    /// <summary>One head picture per role, indexed by role number.</summary>
    public List<Sprite> RoleHeadSprites { get; } = [];

    /// <summary>A second list of head pictures, offered to the scripts.</summary>
    public List<Sprite> HeadColorSprites { get; } = [];
}
