/*
 * Describes ToolDataManager to scripts through one static binding, built once, whose delegates
 * forward each call to the component and keep no state.
 */
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>The region answer for scripts, as the service gave it: <c>CS.ToolDataManager.Instance:GetCity()</c>.</summary>
public static class ToolDataManagerLua
{
    /// <summary>
    /// Instance runs the component's cached lookup on each read, so a script that reads it afresh
    /// follows a change of world.
    /// </summary>
    public static HostType Binding { get; } = HostType.For<ToolDataManager>("ToolDataManager")
        .Summary("The region check on \"Main\".")
        .Inherit(ComponentLua.Binding)
        .Method("GetCity", 0, static (ref HostCall c, ToolDataManager s) => c.Return(s.GetCity()))
        .Doc("The region lookup's whole answer; empty until it has arrived, and after a failed check.")
        .Returns("string")
        .StaticProperty("Instance", static (ref HostCall c) => c.ReturnObject(ToolDataManager.Instance))
        .Doc("The region check.")
        .Returns("ToolDataManager")
        .Build();
}
