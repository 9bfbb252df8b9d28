/*
 * Lets scripts place UI objects by anchors, pivot, position and size. A script gets the rectangle
 * from the static Of and then calls the setters, whose arguments go through ScriptUi.Fraction for
 * parts of the parent and ScriptUi.Extent for canvas units. X, Y, Width and Height read back the
 * stored position and size delta, not the rectangle on the window.
 */
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>
/// Where a UI object sits in its parent, for scripts: <c>CS.RectTransform.Of(obj):Place(0.5, 0, 0, 120, 300, 90)</c>.
/// Canvas units with y up; a canvas is 1280 wide at the window's shorter side of 720.
/// </summary>
public static class RectTransformLua
{
    /// <summary>
    /// Place(0.5, 0, 0, 120, 300, 90) reads in pairs: anchor (0.5, 0), offset (0, 120), size (300,
    /// 90). Stretch tests c.Count before each read, so Stretch(10, 20) gives left 10, bottom 20 and
    /// zero for right and top. Width is the size beyond the anchors: stretched across a parent 1000
    /// wide, a Width of -20 means 980 on screen. Of passes nil through for a nil object.
    /// </summary>
    public static HostType Binding { get; } = HostType.For<RectTransform>("RectTransform")
        .Summary("Where a UI object sits in its parent: anchors and pivot as fractions of the parent (0 to 1, from the bottom left), position and size in canvas units (y up).")
        .Inherit(ComponentLua.Binding)
        .Method("SetAnchors", 4, static (ref HostCall c, RectTransform s) =>
        {
            // All four arguments are read into locals before the rectangle is touched, so an
            // exception while reading leaves the old anchors in place.
            var min = new Vector2(ScriptUi.Fraction(ref c, 1), ScriptUi.Fraction(ref c, 2));
            var max = new Vector2(ScriptUi.Fraction(ref c, 3), ScriptUi.Fraction(ref c, 4));
            // Equal values pass, since they pin the object to a point on that axis. For example
            // (0.2, 0, 0.8, 1) is accepted, while (0.8, 0, 0.2, 1) is refused because 0.2 is less
            // than 0.8.
            if (max.X < min.X || max.Y < min.Y)
            {
                // Argument 3, where the upper anchor starts, is the one reported whichever axis
                // failed.
                throw c.ArgumentError(3, "the upper anchor must not be below or left of the lower one");
            }

            // Both anchors are written only after the check, so a refused call changes neither.
            s.AnchorMin = min;
            s.AnchorMax = max;
        })
        .Doc("Sets the lower-left and upper-right anchors; equal anchors pin the object to one point of the parent, apart ones stretch it.", "minX: number 0-1", "minY: number 0-1", "maxX: number 0-1", "maxY: number 0-1")
        .Method("SetPivot", 2, static (ref HostCall c, RectTransform s) => s.Pivot = new Vector2(ScriptUi.Fraction(ref c, 1), ScriptUi.Fraction(ref c, 2)))
        .Doc("Sets the point of the object that its position places (0.5, 0.5 is its centre).", "x: number 0-1", "y: number 0-1")
        .Method("SetPosition", 2, static (ref HostCall c, RectTransform s) => s.AnchoredPosition = new Vector2(ScriptUi.Extent(ref c, 1), ScriptUi.Extent(ref c, 2)))
        .Doc("Sets the pivot's offset from the anchors, in canvas units (y up).", "x: number (-10000 to 10000)", "y: number (-10000 to 10000)")
        .Method("SetSize", 2, static (ref HostCall c, RectTransform s) => s.SizeDelta = new Vector2(ScriptUi.Extent(ref c, 1), ScriptUi.Extent(ref c, 2)))
        .Doc("Sets the size beyond the distance between the anchors (with equal anchors: the size itself).", "width: number (-10000 to 10000)", "height: number (-10000 to 10000)")
        .Method("Place", 6, static (ref HostCall c, RectTransform s) => s.Place(
            new Vector2(ScriptUi.Fraction(ref c, 1), ScriptUi.Fraction(ref c, 2)),
            new Vector2(ScriptUi.Extent(ref c, 3), ScriptUi.Extent(ref c, 4)),
            new Vector2(ScriptUi.Extent(ref c, 5), ScriptUi.Extent(ref c, 6))))
        .Doc("Pins the object's centre to a point of the parent, with an offset and a size.", "anchorX: number 0-1", "anchorY: number 0-1", "x: number (-10000 to 10000)", "y: number (-10000 to 10000)", "width: number (-10000 to 10000)", "height: number (-10000 to 10000)")
        .Method("Stretch", 0, 4, static (ref HostCall c, RectTransform s) => s.Stretch(
            c.Count > 0 ? ScriptUi.Extent(ref c, 1) : 0,
            c.Count > 1 ? ScriptUi.Extent(ref c, 2) : 0,
            c.Count > 2 ? ScriptUi.Extent(ref c, 3) : 0,
            c.Count > 3 ? ScriptUi.Extent(ref c, 4) : 0))
        .Doc("Stretches the object over its parent, less the margins.", "left: number (default 0)", "bottom: number (default 0)", "right: number (default 0)", "top: number (default 0)")
        .Property("X", static (ref HostCall c, RectTransform s) => c.Return(s.AnchoredPosition.X))
        .Doc("The position's x (see SetPosition).")
        .Returns("number")
        .Property("Y", static (ref HostCall c, RectTransform s) => c.Return(s.AnchoredPosition.Y))
        .Doc("The position's y (see SetPosition).")
        .Returns("number")
        .Property("Width", static (ref HostCall c, RectTransform s) => c.Return(s.SizeDelta.X))
        .Doc("The size's width (see SetSize).")
        .Returns("number")
        .Property("Height", static (ref HostCall c, RectTransform s) => c.Return(s.SizeDelta.Y))
        .Doc("The size's height (see SetSize).")
        .Returns("number")
        .StaticMethod("Of", 1, static (ref HostCall c) => c.ReturnObject(c.OptionalObject<GameObject>(1)?.GetComponent<RectTransform>()))
        .Doc("The rectangle of the object, or nil when it is not a UI object.", "object: GameObject or nil")
        .Returns("RectTransform?")
        .Build();
}
