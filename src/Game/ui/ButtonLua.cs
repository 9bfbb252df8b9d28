/*
 * Describes the engine's Button to the script host as one binding, built once when the class is
 * first used. It inherits the component binding, and each entry is a static lambda that takes the
 * call and the button. A script gets its button through Of, which yields nil when the object is
 * nil or has no Button.
 */
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>
/// Buttons for the panel scripts: <c>CS.Button.Of(gameObject):AddListener(function() ... end)</c> runs the
/// function on every click; <c>RemoveAllListeners()</c> drops them; <c>Interactable</c> switches presses off.
/// </summary>
public static class ButtonLua
{
    public static HostType Binding { get; } = HostType.For<Button>("Button")
        .Summary("A UI button.")
        .Inherit(ComponentLua.Binding)
        .Method("AddListener", 1, static (ref HostCall c, Button s) => ScriptListeners.Add(s, "AddListener", c.Callback<Action>(1), h => s.OnClick += h))
        .Doc("Calls the function on every click; at most 16 per object, all run on one budget per event.", "listener: function()")
        .Method("RemoveAllListeners", 0, static (ref HostCall c, Button s) =>
        {
            // The button's handlers and the ScriptListeners record are dropped together. The key
            // must stay the same "AddListener" text used when adding, or the record of the old
            // listeners would not be the one cleared.
            s.RemoveAllListeners();
            ScriptListeners.Clear(s, "AddListener");
        })
        .Doc("Forgets every click listener.")
        .Property("Interactable", static (ref HostCall c, Button s) => c.Return(s.Interactable), static (ref HostCall c, Button s) => s.Interactable = c.Bool(1))
        .Doc("Whether the button takes clicks.")
        .StaticMethod("Of", 1, static (ref HostCall c) => c.ReturnObject(c.OptionalObject<GameObject>(1)?.GetComponent<Button>()))
        .Doc("The button component of the object, or nil.", "object: GameObject or nil")
        .Build();
}
