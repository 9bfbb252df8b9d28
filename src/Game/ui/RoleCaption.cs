using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Game;

/// <summary>Shows the name of the role the role display is showing, and its place among the roles ("2/5").</summary>
public sealed class RoleCaption : Component
{
    private int shown = -2;

    // "1/5" to "5/5" for the display's number of roles, made when the screen loads so a switch of role makes none.
    private string[] countTexts = [];

    public ChooseRoleShow? Display { get; set; }

    public Text? NameText { get; set; }

    public Text? CountText { get; set; }

    /// <summary>The Chinese display name of a role (a constant, so showing one makes no garbage).</summary>
    public static string NameOf(int role) => role switch
    {
        0 => "猎鹰",
        1 => "黄蜂",
        2 => "野鸭",
        3 => "渡鸦",
        4 => "虎鲸",
        _ => $"机型{role + 1}",
    };

    protected override void OnStart()
    {
        if (Display is not null && Display.IsAlive)
        {
            CountOf(0, Display.Transform.Children.Count);
        }
    }

    protected override void OnFrame()
    {
        if (Display is null || !Display.IsAlive)
        {
            return;
        }

        // The display's children are its roles, whether or not a script has shown one yet.
        var roles = Display.Transform.Children;
        var active = -1;
        for (var i = 0; i < roles.Count; i++)
        {
            if (roles[i].GameObject.ActiveSelf)
            {
                active = i;
                break;
            }
        }

        if (active == shown)
        {
            return;
        }

        shown = active;
        if (NameText is not null)
        {
            NameText.Content = active < 0 ? string.Empty : NameOf(active);
        }

        if (CountText is not null)
        {
            CountText.Content = active < 0 ? string.Empty : CountOf(active, roles.Count);
        }
    }

    private string CountOf(int index, int count)
    {
        if (countTexts.Length != count)
        {
            countTexts = new string[count];
            for (var i = 0; i < count; i++)
            {
                countTexts[i] = $"{i + 1}/{count}";
            }
        }

        return countTexts[index];
    }
}
