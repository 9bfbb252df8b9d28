using Dogfight.Engine.UI;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>A picture for scripts: its <c>Name</c>, <c>Width</c> and <c>Height</c>; scripts hand it on to an image.</summary>
public static class SpriteLua
{
    public static HostType Binding { get; } = HostType.For<Sprite>("Sprite")
        .Property("Name", static (ref HostCall c, Sprite s) => c.Return(s.Name))
        .Property("Width", static (ref HostCall c, Sprite s) => c.Return(s.Width))
        .Property("Height", static (ref HostCall c, Sprite s) => c.Return(s.Height))
        .Build();
}
