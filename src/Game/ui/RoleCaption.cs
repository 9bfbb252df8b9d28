using System.Collections.Immutable;
using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Game;

/// <summary>Shows the name of the role the role display is showing, and its place among the roles ("2/5").</summary>
public sealed class RoleCaption : Component
{
    /// <summary>Chinese display names of the roles, in role order.</summary>
    public static readonly ImmutableArray<string> RoleNames = ["猎鹰", "黄蜂", "野鸭", "渡鸦", "虎鲸"];

    private int shown = -2;

    public ChooseRoleShow? Display { get; set; }

    public Text? NameText { get; set; }

    public Text? CountText { get; set; }

    public static string NameOf(int role) => role >= 0 && role < RoleNames.Length ? RoleNames[role] : $"机型{role + 1}";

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
            CountText.Content = active < 0 ? string.Empty : $"{active + 1}/{roles.Count}";
        }
    }
}
