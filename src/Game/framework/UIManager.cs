using System.Collections.Frozen;
using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>
/// Kept for scripts that name panels: every screen is its own scene whose panel shows itself, so asking for a
/// known panel changes nothing; an unknown name is a script mistake and is logged.
/// </summary>
public sealed class UIManager : Component
{
    private static readonly FrozenSet<string> Panels = new[] { "Start", "Match", "Trap1", "Trap2", "Trap3", "Game", "End" }.ToFrozenSet(StringComparer.Ordinal);

    private static readonly PerGame<UIManager?> Cached = new();

    /// <summary>The manager on "Main", for scripts.</summary>
    public static UIManager Instance => FindRequired(ref Cached.Value, "Main");

    public void ShowPanel(string scenename)
    {
        if (!Panels.Contains(scenename))
        {
            Log.Warning($"UIManager: no panel named \"{scenename}\"");
        }
    }
}
