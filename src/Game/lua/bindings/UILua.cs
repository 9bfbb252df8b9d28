/*
 * Lets scripts create and destroy UI objects. Each maker reads its own extra arguments first, then
 * calls ScriptUi.Make with a factory that is given the parent and name and builds the widget.
 * Destroy and Count go to ScriptMadeObjects with the calling script machine, so both work per
 * machine.
 */
using Dogfight.Engine;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>
/// Widgets made by scripts: <c>local b = CS.UI.Button(self.Transform, "Hello", "你好")</c>, then placed with
/// <c>CS.RectTransform.Of(b.GameObject):Place(...)</c>. Each is listed on the screen and goes with it.
/// </summary>
public static class UILua
{
    /// <summary>
    /// Panel has no arguments beyond parent and name, so its factory is passed as a plain method
    /// group. Count looks in World.Current at each access, while Limit returns the quota constant.
    /// </summary>
    public static HostType Binding { get; } = HostType.ForStatic(typeof(ScriptUi), "UI")
        .Summary("Makes UI objects under a UI object (a transform, object or component with a rectangle); they go with the screen they were made on, at most 256 alive per script machine, at most 24 levels deep.")
        .StaticMethod("Panel", 2, static (ref HostCall c) => c.ReturnObject(ScriptUi.Make(ref c, ScriptUi.Panel)))
        .Doc("A plain dark-blue rounded panel, 400 × 300, that takes presses (so nothing under it does); returns its image.", "parent: Transform, GameObject or component", "name: string (1 to 64 bytes, no '/')")
        .Returns("Image")
        .StaticMethod("Image", 2, 3, static (ref HostCall c) =>
        {
            // The sprite may be left out or nil, and both give null here; c.Count is tested first
            // so that a missing third argument is not read.
            var sprite = c.Count > 2 ? c.OptionalObject<Engine.UI.Sprite>(3) : null;
            // The factory uses the local sprite because C# does not let a lambda capture the ref
            // parameter c.
            c.ReturnObject(ScriptUi.Make(ref c, (p, n) => ScriptUi.Picture(p, n, sprite)));
        })
        .Doc("A picture at its own size (100 × 100 without one) that lets presses through; returns its image.", "parent: Transform, GameObject or component", "name: string (1 to 64 bytes, no '/')", "sprite: Sprite or nil")
        .Returns("Image")
        .StaticMethod("Text", 3, static (ref HostCall c) =>
        {
            // The text is read before Make runs, with ScriptQuotas.MaxUiText as its limit, so a
            // failed read ends the call with nothing made.
            var content = c.Text(3, ScriptQuotas.MaxUiText);
            c.ReturnObject(ScriptUi.Make(ref c, (p, n) => ScriptUi.Label(p, n, content)));
        })
        .Doc("A white outlined label, 400 × 60, font size 32, centred; returns its text.", "parent: Transform, GameObject or component", "name: string (1 to 64 bytes, no '/')", "text: string (at most 2 048 bytes)")
        .Returns("Text")
        .StaticMethod("Button", 3, static (ref HostCall c) =>
        {
            // Read outside the factory for the same reason as in Text: c cannot be used inside the
            // lambda.
            var label = c.Text(3, ScriptQuotas.MaxUiText);
            c.ReturnObject(ScriptUi.Make(ref c, (p, n) => ScriptUi.Button(p, n, label)));
        })
        .Doc("A button in the screens' look, 260 × 96, its label at font size 40; returns the button (its label: `button.Label`).", "parent: Transform, GameObject or component", "name: string (1 to 64 bytes, no '/')", "label: string (at most 2 048 bytes)")
        .Returns("Button")
        .StaticMethod("Toggle", 4, static (ref HostCall c) =>
        {
            // Label and state are arguments 3 and 4, after the parent and name; both are read
            // before the widget is built.
            var label = c.Text(3, ScriptQuotas.MaxUiText);
            var isOn = c.Bool(4);
            c.ReturnObject(ScriptUi.Make(ref c, (p, n) => ScriptUi.Toggle(p, n, label, isOn)));
        })
        .Doc("A check box with its label, 260 × 50; a press anywhere on it switches it; returns the toggle.", "parent: Transform, GameObject or component", "name: string (1 to 64 bytes, no '/')", "label: string (at most 2 048 bytes)", "isOn: boolean")
        .Returns("Toggle")
        .StaticMethod("Slider", 3, static (ref HostCall c) =>
        {
            // The start value goes through the same ScriptUi.Fraction check as the Value setter in
            // SliderLua.
            var value = ScriptUi.Fraction(ref c, 3);
            c.ReturnObject(ScriptUi.Make(ref c, (p, n) => ScriptUi.Slider(p, n, value)));
        })
        .Doc("A horizontal slider from 0 to 1, 400 × 34, set by pressing or dragging along it; returns the slider.", "parent: Transform, GameObject or component", "name: string (1 to 64 bytes, no '/')", "value: number 0-1")
        .Returns("Slider")
        .StaticMethod("Destroy", 1, static (ref HostCall c) =>
        {
            // ObjectOf accepts an object, transform or component and yields the scene object
            // behind it; the text is the message for anything else.
            var target = ScriptUi.ObjectOf(ref c, 1, "a GameObject, Transform or component expected");
            // The world is taken from the target itself, and c.Machine says which machine is
            // asking, so an object that machine did not make is refused.
            ScriptMadeObjects.Destroy(target.World, c.Machine, target);
        })
        .Doc("Destroys an object a script of this machine made on this screen, with its children; any other object is an error.", "object: GameObject, Transform or component")
        .StaticProperty("Count", static (ref HostCall c) => c.Return(ScriptMadeObjects.CountIn(World.Current, c.Machine)))
        .Doc("UI objects this script machine has alive on this screen.")
        .Returns("integer")
        .StaticProperty("Limit", static (ref HostCall c) => c.Return(ScriptQuotas.MaxMadeObjects))
        .Doc("The most UI objects a script machine may have alive on a screen (256).")
        .Returns("integer")
        .Build();
}
