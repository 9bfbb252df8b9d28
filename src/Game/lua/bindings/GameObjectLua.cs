using Dogfight.Engine;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>Scene objects for scripts: name, tag, active switch, transform, and <c>CS.GameObject.Find(name)</c>.</summary>
public static class GameObjectLua
{
    public static HostType Binding { get; } = HostType.For<GameObject>("GameObject")
        .Property("Name", static (ref HostCall c, GameObject s) => c.Return(s.Name))
        .Property("Tag", static (ref HostCall c, GameObject s) => c.Return(s.Tag))
        .Property("ActiveSelf", static (ref HostCall c, GameObject s) => c.Return(s.ActiveSelf))
        .Property("IsAlive", static (ref HostCall c, GameObject s) => c.Return(s.IsAlive))
        .Property("Transform", static (ref HostCall c, GameObject s) => c.ReturnObject(s.Transform))
        .Method("SetActive", 1, static (ref HostCall c, GameObject s) => s.SetActive(c.Bool(1)))
        .StaticMethod("Find", 1, static (ref HostCall c) => c.ReturnObject(GameObject.Find(c.String(1))))
        .Build();
}
