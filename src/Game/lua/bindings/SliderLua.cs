/*
 * Lets scripts read, set and listen to a slider, which they get from the static Of. Script
 * listeners are registered through ScriptListeners rather than straight on the component, so they
 * can be limited and emptied apart from the game's own handlers.
 */
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>Sliders for scripts: <c>CS.Slider.Of(obj):AddListener(function(value) ... end)</c>, values 0 to 1.</summary>
public static class SliderLua
{
    /// <summary>
    /// The string "AddListener" is the key under which ScriptListeners is called both to add and to
    /// empty, so the two must stay equal or RemoveAllListeners would miss the listeners.
    /// </summary>
    public static HostType Binding { get; } = HostType.For<Slider>("Slider")
        .Summary("A horizontal slider from 0 to 1.")
        .Inherit(ComponentLua.Binding)
        .Property("Value", static (ref HostCall c, Slider s) => c.Return(s.Value), static (ref HostCall c, Slider s) => s.Value = ScriptUi.Fraction(ref c, 1))
        .Doc("The value, 0 to 1; setting a new value calls the listeners.")
        .Returns("number")
        .Property("Interactable", static (ref HostCall c, Slider s) => c.Return(s.Interactable), static (ref HostCall c, Slider s) => s.Interactable = c.Bool(1))
        .Doc("Whether presses and drags move it.")
        .Returns("boolean")
        .Method("AddListener", 1, static (ref HostCall c, Slider s) =>
        {
            var listener = c.Callback<Action<double>>(1);
            // The lambda subscribes h, the delegate ScriptListeners hands in, not the script's own
            // listener. The inner v => h(v) lets the event's value convert to the double that h
            // takes.
            ScriptListeners.Add<double>(s, "AddListener", listener, h => s.OnValueChanged += v => h(v));
        })
        .Doc("Calls the function with the new value whenever it changes; at most 16 per object, all run on one budget per change.", "listener: function(value: number)")
        .Method("RemoveAllListeners", 0, static (ref HostCall c, Slider s) => ScriptListeners.Empty(s, "AddListener"))
        .Doc("Forgets every listener a script added (the game's own stay).")
        .StaticMethod("Of", 1, static (ref HostCall c) => c.ReturnObject(c.OptionalObject<GameObject>(1)?.GetComponent<Slider>()))
        .Doc("The slider component of the object, or nil.", "object: GameObject or nil")
        .Returns("Slider?")
        .Build();
}
