/*
 * Counts the panel's active player heads every frame and rewrites the label only when that count
 * or the dot phase changes.
 */
using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Game;

/// <summary>The matching screen's status line: how many seats are filled, with dots that keep moving while it searches.</summary>
public sealed class MatchingStatus : Component
{
    /// <summary>
    /// No count is negative, so -1 forces the first write.
    /// </summary>
    private int shownFound = -1;
    private int shownDots = -1;

    public UIMatchingPanel? Panel { get; set; }

    public Text? Label { get; set; }

    protected override void OnFrame()
    {
        if (Panel is null || Label is null)
        {
            return;
        }

        var found = 0;
        foreach (var head in Panel.PlayerHeads)
        {
            if (head.ActiveSelf)
            {
                found++;
            }
        }

        // Steps three times per world second through one to three dots: at 1.4 s, (int)4.2 % 3 is
        // 1, giving two.
        var dots = 1 + ((int)(GameObject.World.Time.Time * 3) % 3);
        if (found == shownFound && dots == shownDots)
        {
            return;
        }

        shownFound = found;
        shownDots = dots;
        var total = UIMatchingPanel.PlayerCount;
        Label.Content = found >= total ? "匹配成功，即将出发！" : $"正在匹配玩家{new string('.', dots)}  {found}/{total}";
    }
}
