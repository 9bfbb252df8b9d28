using Dogfight.Engine;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>What scripts see of every component: its object, transform, name and enabled switch.</summary>
public static class ComponentLua
{
    public static HostType Binding { get; } = HostType.For<Component>("Component")
        .Property("GameObject", static (ref HostCall c, Component s) => c.ReturnObject(s.GameObject))
        .Property("Transform", static (ref HostCall c, Component s) => c.ReturnObject(s.Transform))
        .Property("Name", static (ref HostCall c, Component s) => c.Return(s.Name))
        .Property("IsAlive", static (ref HostCall c, Component s) => c.Return(s.IsAlive))
        .Property("Enabled", static (ref HostCall c, Component s) => c.Return(s.Enabled), static (ref HostCall c, Component s) => s.Enabled = c.Bool(1))
        .Build();
}
