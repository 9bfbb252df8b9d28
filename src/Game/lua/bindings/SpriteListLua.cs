using Dogfight.Engine.UI;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>A read-only list of pictures for scripts: <c>list.Count</c> and <c>list:Get(i)</c>, i counted from 0 (nil outside the list).</summary>
public static class SpriteListLua
{
    public static HostType Binding { get; } = HostType.For<List<Sprite>>("SpriteList")
        .Summary("A read-only list of pictures.")
        .Property("Count", static (ref HostCall c, List<Sprite> s) => c.Return(s.Count))
        .Doc("Number of pictures.")
        .Returns("integer")
        .Method("Get", 1, static (ref HostCall c, List<Sprite> s) =>
        {
            var index = c.Int(1);
            c.ReturnObject(index >= 0 && index < s.Count ? s[index] : null);
        })
        .Doc("The picture at the index, counted from 0; nil outside the list.", "index: integer")
        .Returns("Sprite?")
        .Build();
}
