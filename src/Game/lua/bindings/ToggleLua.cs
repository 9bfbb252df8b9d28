/*
 * Lets scripts read, set and listen to an on/off switch, found on an object with the static Of. As
 * with sliders, script listeners pass through ScriptListeners, which hands back the delegate to
 * subscribe to the component's event.
 */
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>On/off switches for scripts: <c>CS.Toggle.Of(obj):AddListener(function(isOn) ... end)</c>.</summary>
public static class ToggleLua
{
    /// <summary>
    /// h is added to OnValueChanged directly, with no converting lambda, as it already takes the
    /// event's bool. AddListener and RemoveAllListeners must use the same "AddListener" key. Of
    /// gives nil for a nil object, because the ?. skips the component lookup.
    /// </summary>
    public static HostType Binding { get; } = HostType.For<Toggle>("Toggle")
        .Summary("An on/off switch.")
        .Inherit(ComponentLua.Binding)
        .Property("IsOn", static (ref HostCall c, Toggle s) => c.Return(s.IsOn), static (ref HostCall c, Toggle s) => s.IsOn = c.Bool(1))
        .Doc("Whether it is on; setting it to a new value calls the listeners.")
        .Returns("boolean")
        .Property("Interactable", static (ref HostCall c, Toggle s) => c.Return(s.Interactable), static (ref HostCall c, Toggle s) => s.Interactable = c.Bool(1))
        .Doc("Whether presses switch it.")
        .Returns("boolean")
        .Method("AddListener", 1, static (ref HostCall c, Toggle s) => ScriptListeners.Add(s, "AddListener", c.Callback<Action<bool>>(1), h => s.OnValueChanged += h))
        .Doc("Calls the function with the new value whenever it changes; at most 16 per object, all run on one budget per change.", "listener: function(isOn: boolean)")
        .Method("RemoveAllListeners", 0, static (ref HostCall c, Toggle s) => ScriptListeners.Empty(s, "AddListener"))
        .Doc("Forgets every listener a script added (the game's own stay).")
        .StaticMethod("Of", 1, static (ref HostCall c) => c.ReturnObject(c.OptionalObject<GameObject>(1)?.GetComponent<Toggle>()))
        .Doc("The toggle component of the object, or nil.", "object: GameObject or nil")
        .Returns("Toggle?")
        .Build();
}
