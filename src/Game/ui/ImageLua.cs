/*
 * Exposes the engine's UI image to Lua panel scripts through one host type, built once when the
 * class is first used; its members are small static callbacks that read the script's arguments
 * from the call and act directly on the image.
 */
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>Images for the panel scripts: <c>CS.Image.Of(gameObject):SetColor(52, 132, 240)</c> (alpha optional), <c>.Sprite</c> (a picture, or nil).</summary>
public static class ImageLua
{
    /// <summary>
    /// Order matters in this chain: each Doc and Returns describes the member declared just before
    /// it, so move them together. Of passes a nil object straight through as nil, as it does for an
    /// object without an image, so scripts must check the result before using it.
    /// </summary>
    public static HostType Binding { get; } = HostType.For<Image>("Image")
        .Summary("A UI image.")
        .Inherit(ComponentLua.Binding)
        .Method("SetColor", 3, 4, static (ref HostCall c, Image s) => s.Color = ColorArgs.Read(ref c))
        .Doc("Tints the image.", "r: integer 0-255", "g: integer 0-255", "b: integer 0-255", "a: integer 0-255 (default 255)")
        .Property("Sprite", static (ref HostCall c, Image s) => c.ReturnObject(s.Sprite), static (ref HostCall c, Image s) => s.Sprite = c.OptionalObject<Sprite>(1))
        .Doc("The picture the image shows, or nil for none.")
        .Returns("Sprite?")
        .Property("TakesPresses", static (ref HostCall c, Image s) => c.Return(s.RaycastTarget), static (ref HostCall c, Image s) => s.RaycastTarget = c.Bool(1))
        .Doc("Whether the image catches presses (for the button it is part of, or to keep them from what is under it).")
        .Returns("boolean")
        .StaticMethod("Of", 1, static (ref HostCall c) => c.ReturnObject(c.OptionalObject<GameObject>(1)?.GetComponent<Image>()))
        .Doc("The image component of the object, or nil.", "object: GameObject or nil")
        .Returns("Image?")
        .Build();
}
