using Dogfight.Engine.UI;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>A picture for scripts: its <c>Name</c>, <c>Width</c> and <c>Height</c>; scripts hand it on to an image.</summary>
public static class SpriteLua
{
    public static HostType Binding { get; } = HostType.For<Sprite>("Sprite")
        .Summary("A picture; scripts hand it on to an image.")
        .Property("Name", static (ref HostCall c, Sprite s) => c.Return(s.Name))
        .Doc("The picture's name.")
        .Returns("string")
        .Property("Width", static (ref HostCall c, Sprite s) => c.Return(s.Width))
        .Doc("Width in pixels.")
        .Returns("integer")
        .Property("Height", static (ref HostCall c, Sprite s) => c.Return(s.Height))
        .Doc("Height in pixels.")
        .Returns("integer")
        .Build();
}
