/*
 * Builds the table of members that component bindings have in common, out of static lambdas that
 * capture nothing and get the call and the component passed in. The table is built once, when the
 * class is first used. Other bindings take it over with Inherit(ComponentLua.Binding), so a member
 * changed here changes for scripts using those types too.
 */
using Dogfight.Engine;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>What scripts see of every component: its object, transform, name and enabled switch.</summary>
public static class ComponentLua
{
    /// <summary>
    /// Enabled alone has a setter, which reads the assigned value as argument 1; the others are
    /// given a getter only.
    /// </summary>
    public static HostType Binding { get; } = HostType.For<Component>("Component")
        .Summary("A component of a scene object.")
        .Property("GameObject", static (ref HostCall c, Component s) => c.ReturnObject(s.GameObject))
        .Doc("The object the component is on.")
        .Returns("GameObject")
        .Property("Transform", static (ref HostCall c, Component s) => c.ReturnObject(s.Transform))
        .Doc("The transform of that object.")
        .Returns("Transform")
        .Property("Name", static (ref HostCall c, Component s) => c.Return(s.Name))
        .Doc("The name of that object.")
        .Returns("string")
        .Property("IsAlive", static (ref HostCall c, Component s) => c.Return(s.IsAlive))
        .Doc("False once the component or its object has been destroyed.")
        .Returns("boolean")
        .Property("Enabled", static (ref HostCall c, Component s) => c.Return(s.Enabled), static (ref HostCall c, Component s) => s.Enabled = c.Bool(1))
        .Doc("Whether the component runs.")
        .Returns("boolean")
        .Build();
}
