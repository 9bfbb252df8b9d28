using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>
/// The start screen's role display: each child is one selectable plane, shown one at a time. The first
/// <see cref="ShowRole"/> publishes how many roles exist, for the matching screen to draw opponents from.
/// </summary>
public sealed class ChooseRoleShow : Component
{
    /// <summary>The role objects in child order; empty until the first <see cref="ShowRole"/>.</summary>
    public List<GameObject> Roles { get; } = [];

    /// <summary>Shows only the role at <paramref name="index"/>; an index outside the list hides them all.</summary>
    public void ShowRole(int index)
    {
        if (Roles.Count == 0)
        {
            foreach (var child in Transform.Children)
            {
                Roles.Add(child.GameObject);
            }

            PlayerPrefsManager.Instance.SetData("ChooseRoleCount", Roles.Count);
        }

        for (var i = 0; i < Roles.Count; i++)
        {
            Roles[i].SetActive(i == index);
        }
    }

    public int GetRoleCount() => Roles.Count;
}
