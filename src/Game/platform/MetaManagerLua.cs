using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>
/// The 233 adverts for scripts: <c>CS.MetaManager.ShowReward(function() ... end)</c> (paid on the main thread when
/// the video starts), <c>CS.MetaManager.ShowScreenVideo()</c>, <c>CS.MetaManager.ShowInsVideo()</c>, and
/// <c>CS.MetaManager.ScreenADTimer</c>, scaled seconds since the manager was made.
/// </summary>
public static class MetaManagerLua
{
    public static HostType Binding { get; } = HostType.ForStatic(typeof(MetaManager), "MetaManager")
        .StaticProperty("ScreenADTimer", static (ref HostCall c) => c.Return(MetaManager.ScreenADTimer))
        .StaticMethod("ShowReward", 1, static (ref HostCall c) => MetaManager.ShowReward(c.Callback<Action>(1)))
        .StaticMethod("ShowScreenVideo", 0, static (ref HostCall c) => MetaManager.ShowScreenVideo())
        .StaticMethod("ShowInsVideo", 0, static (ref HostCall c) => MetaManager.ShowInsVideo())
        .Build();
}
