using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>
/// The shared pictures for scripts: <c>CS.GlobalResManager.Instance.HeadColorSprites:Get(0)</c> (counted from 0,
/// nil past the end; <c>.Count</c> says how many), the same for <c>RoleHeadSprites</c>; a picture goes on an image
/// with <c>CS.Image.Of(go).Sprite = picture</c>.
/// </summary>
public static class GlobalResManagerLua
{
    public static HostType Binding { get; } = HostType.For<GlobalResManager>("GlobalResManager")
        .Summary("The shared pictures on \"Main\".")
        .Inherit(ComponentLua.Binding)
        .Property("RoleHeadSprites", static (ref HostCall c, GlobalResManager s) => c.ReturnObject(s.RoleHeadSprites))
        .Doc("One head picture per role, by role number (a SpriteList).")
        .Returns("SpriteList")
        .Property("HeadColorSprites", static (ref HostCall c, GlobalResManager s) => c.ReturnObject(s.HeadColorSprites))
        .Doc("A second list of head pictures (a SpriteList).")
        .Returns("SpriteList")
        .StaticProperty("Instance", static (ref HostCall c) => c.ReturnObject(GlobalResManager.Instance))
        .Doc("The shared pictures.")
        .Returns("GlobalResManager")
        .Build();
}
