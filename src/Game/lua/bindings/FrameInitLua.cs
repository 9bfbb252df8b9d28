/*
 * Lets scripts reach the start-up behaviour and ask which platform kind the build runs as, on top
 * of the members taken from ComponentLua.
 */
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>The platform kind for scripts: <c>CS.FrameInit.Instance.PlatformType</c>.</summary>
public static class FrameInitLua
{
    /// <summary>
    /// Instance is static, so its lambda gets no receiver and reads FrameInit.Instance anew at each
    /// access.
    /// </summary>
    public static HostType Binding { get; } = HostType.For<FrameInit>("FrameInit")
        .Summary("The start-up behaviour on \"Main\".")
        .Inherit(ComponentLua.Binding)
        .Property("PlatformType", static (ref HostCall c, FrameInit s) => c.Return(s.PlatformType))
        .Doc("Platform kind of the build: \"Wechat\", \"OPPO\", \"VIVO\", \"QQ\" or \"233\".")
        .Returns("string")
        .StaticProperty("Instance", static (ref HostCall c) => c.ReturnObject(FrameInit.Instance))
        .Doc("The start-up behaviour.")
        .Returns("FrameInit")
        .Build();
}
