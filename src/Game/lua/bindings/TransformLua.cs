/*
 * Lets scripts walk the scene hierarchy up, down and by name, and step from a transform to its
 * object. Its members are declared without ComponentLua, so a script reads the name through
 * GameObject.
 */
using Dogfight.Engine;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>Transforms for scripts: walking the hierarchy to reach a panel's children.</summary>
public static class TransformLua
{
    /// <summary>
    /// A missing Parent or a Find without a match comes back as nil, whereas GetChild raises an
    /// error for a bad index.
    /// </summary>
    public static HostType Binding { get; } = HostType.For<Transform>("Transform")
        .Summary("A scene object's place in the hierarchy, to reach a panel's children.")
        .Property("GameObject", static (ref HostCall c, Transform s) => c.ReturnObject(s.GameObject))
        .Doc("The object of this transform.")
        .Returns("GameObject")
        .Property("Parent", static (ref HostCall c, Transform s) => c.ReturnObject(s.Parent))
        .Doc("The parent transform, or nil at the top.")
        .Returns("Transform?")
        .Property("ChildCount", static (ref HostCall c, Transform s) => c.Return(s.ChildCount))
        .Doc("Number of children.")
        .Returns("integer")
        .Method("GetChild", 1, static (ref HostCall c, Transform s) =>
        {
            int index = c.Int(1);
            // The throw runs before ReturnObject is called. With three children, 0 to 2 are
            // returned, while -1 and 3 raise the error on argument 1.
            c.ReturnObject(index >= 0 && index < s.ChildCount ? s.GetChild(index) : throw c.ArgumentError(1, "index out of range"));
        })
        .Doc("The child at the index (from 0); an error outside 0 to ChildCount - 1.", "index: integer")
        .Returns("Transform")
        .Method("Find", 1, static (ref HostCall c, Transform s) => c.ReturnObject(s.Find(c.String(1))))
        .Doc("The direct child of that name, or the descendant at an \"a/b\" path; nil when there is none.", "name: string")
        .Returns("Transform?")
        .Build();
}
