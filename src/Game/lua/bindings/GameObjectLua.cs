/*
 * Exposes scene objects to scripts, either found by name through the static Find or reached from a
 * component's or transform's GameObject property. From an object, Transform leads on to the
 * hierarchy members in TransformLua. The table does not inherit ComponentLua, so it declares its
 * own Name, IsAlive and Transform.
 */
using Dogfight.Engine;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>Scene objects for scripts: name, tag, active switch, transform, and <c>CS.GameObject.Find(name)</c>.</summary>
public static class GameObjectLua
{
    /// <summary>
    /// ActiveSelf has no setter; scripts change it through SetActive. Arguments count from 1 in
    /// instance and static members alike, because the receiver comes as a separate parameter.
    /// </summary>
    public static HostType Binding { get; } = HostType.For<GameObject>("GameObject")
        .Summary("A scene object: name, tag, active switch and transform.")
        .Property("Name", static (ref HostCall c, GameObject s) => c.Return(s.Name))
        .Doc("The object's name.")
        .Returns("string")
        .Property("Tag", static (ref HostCall c, GameObject s) => c.Return(s.Tag))
        .Doc("The object's tag.")
        .Returns("string")
        .Property("ActiveSelf", static (ref HostCall c, GameObject s) => c.Return(s.ActiveSelf))
        .Doc("Whether the object itself is switched on.")
        .Returns("boolean")
        .Property("IsAlive", static (ref HostCall c, GameObject s) => c.Return(s.IsAlive))
        .Doc("False once the object has been destroyed.")
        .Returns("boolean")
        .Property("Transform", static (ref HostCall c, GameObject s) => c.ReturnObject(s.Transform))
        .Doc("The object's transform (parent, children).")
        .Returns("Transform")
        .Method("SetActive", 1, static (ref HostCall c, GameObject s) => s.SetActive(c.Bool(1)))
        .Doc("Switches the object on or off.", "active: boolean")
        .StaticMethod("Find", 1, static (ref HostCall c) => c.ReturnObject(GameObject.Find(c.String(1))))
        .Doc("The live object of that name, or nil.", "name: string")
        .Returns("GameObject?")
        .Build();
}
