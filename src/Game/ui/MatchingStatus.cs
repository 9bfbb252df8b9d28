using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Game;

/// <summary>The matching screen's status line: how many seats are filled, with dots that keep moving while it searches.</summary>
public sealed class MatchingStatus : Component
{
    private const int MaxDots = 3;
    /// <summary>
    /// No count is negative, so -1 forces the first write.
    /// </summary>
    private int shownFound = -1;
    private int shownDots = -1;

    // Every line the status can show (seats found by dots), made as the screen starts so its frames build none.
    private string[] lines = [];

    public UIMatchingPanel? Panel { get; set; }

    public Text? Label { get; set; }

    protected override void OnStart()
    {
        var total = UIMatchingPanel.PlayerCount;
        lines = new string[(total + 1) * MaxDots];
        for (var found = 0; found <= total; found++)
        {
            for (var dots = 1; dots <= MaxDots; dots++)
            {
                lines[(found * MaxDots) + dots - 1] = found >= total ? "匹配成功，即将出发！" : $"正在匹配玩家{new string('.', dots)}  {found}/{total}";
            }
        }
    }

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

        var dots = 1 + ((int)(GameObject.World.Time.Time * 3) % MaxDots);
        if (found == shownFound && dots == shownDots)
        {
            return;
        }

        shownFound = found;
        shownDots = dots;
        Label.Content = lines[(Math.Min(found, UIMatchingPanel.PlayerCount) * MaxDots) + dots - 1];
    }
}
