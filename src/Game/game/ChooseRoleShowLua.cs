/*
 * Lets a script get the role display from its object through Of, then drive it by index; the role
 * list stays in the component.
 */
using Dogfight.Engine;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>The role display for the start screen's script: <c>CS.ChooseRoleShow.Of(CS.GameObject.Find("RoleShow")):ShowRole(0)</c>.</summary>
public static class ChooseRoleShowLua
{
    /// <summary>
    /// Script arguments count from 1, roles from 0. GetRoleCount gives 0 until the first ShowRole
    /// has filled the list, so scripts call ShowRole first.
    /// </summary>
    public static HostType Binding { get; } = HostType.For<ChooseRoleShow>("ChooseRoleShow")
        .Summary("The start screen's plane display.")
        .Inherit(ComponentLua.Binding)
        .Method("ShowRole", 1, static (ref HostCall c, ChooseRoleShow s) => s.ShowRole(c.Int(1)))
        .Doc("Shows the plane at the index (from 0).", "index: integer")
        .Method("GetRoleCount", 0, static (ref HostCall c, ChooseRoleShow s) => c.Return(s.GetRoleCount()))
        .Doc("Number of planes to choose from.")
        .Returns("integer")
        .StaticMethod("Of", 1, static (ref HostCall c) => c.ReturnObject(c.OptionalObject<GameObject>(1)?.GetComponent<ChooseRoleShow>()))
        .Doc("The plane display of the object, or nil.", "object: GameObject or nil")
        .Returns("ChooseRoleShow?")
        .Build();
}
