using Dogfight.Engine;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>Transforms for scripts: walking the hierarchy to reach a panel's children.</summary>
public static class TransformLua
{
    public static HostType Binding { get; } = HostType.For<Transform>("Transform")
        .Property("GameObject", static (ref HostCall c, Transform s) => c.ReturnObject(s.GameObject))
        .Property("Parent", static (ref HostCall c, Transform s) => c.ReturnObject(s.Parent))
        .Property("ChildCount", static (ref HostCall c, Transform s) => c.Return(s.ChildCount))
        .Method("GetChild", 1, static (ref HostCall c, Transform s) =>
        {
            int index = c.Int(1);
            c.ReturnObject(index >= 0 && index < s.ChildCount ? s.GetChild(index) : throw c.ArgumentError(1, "index out of range"));
        })
        .Method("Find", 1, static (ref HostCall c, Transform s) => c.ReturnObject(s.Find(c.String(1))))
        .Build();
}
