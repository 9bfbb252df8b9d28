/*
 * Tests the role display, which shows one child object at a time. The constructor builds a root
 * with four children, and the tests call ShowRole, then read the children's active flags and the
 * count stored in the preferences.
 */
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Game;

public sealed class ChooseRoleShowTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world exists by the time the
    /// objects are created.
    /// </summary>
    private readonly ScreenWorld screens = new();
    private readonly ChooseRoleShow display;
    private readonly GameObject[] children;

    public void Dispose() => screens.Dispose();

    public ChooseRoleShowTests()
    {
        var root = new GameObject("RoleShow");
        display = root.AddComponent<ChooseRoleShow>();
        children = [.. Enumerable.Range(0, 4).Select(i => new GameObject("Role" + i, root.Transform))];
    }

    [Fact]
    public void The_first_ShowRole_takes_the_children_stores_the_count_and_shows_only_the_chosen_one()
    {
        // Nothing is collected when the component is added; the count stays 0 until the first
        // ShowRole.
        Assert.Equal(0, display.GetRoleCount());
        Assert.Equal(PlayerPrefsManager.NeverStored, PlayerPrefsManager.Instance.GetData("ChooseRoleCount"));

        display.ShowRole(2);

        Assert.Equal(4, PlayerPrefsManager.Instance.GetData("ChooseRoleCount"));
        Assert.Equal(4, display.GetRoleCount());
        Assert.Equal([false, false, true, false], children.Select(c => c.ActiveSelf));
        Assert.Equal(children, display.Roles);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void An_index_outside_the_roles_hides_them_all(int index)
    {
        // Makes one role visible first, so the second call has something to hide. Valid indexes
        // are 0 to 3.
        display.ShowRole(0);
        display.ShowRole(index);
        Assert.All(children, c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void Roles_are_taken_once_so_a_child_added_later_is_not_a_role()
    {
        display.ShowRole(1);
        // The 9 acts as a marker: collecting the children again would overwrite it with 5.
        PlayerPrefsManager.Instance.SetData("ChooseRoleCount", 9);
        new GameObject("Late", display.Transform);
        display.ShowRole(3);
        Assert.Equal(4, display.GetRoleCount());
        Assert.Equal(9, PlayerPrefsManager.Instance.GetData("ChooseRoleCount"));
        Assert.True(children[3].ActiveSelf);
    }
}
