/*
 * Exposes the engine's Button to scripts as a static binding table, inheriting what
 * ComponentLua.Binding offers. Script callbacks are attached through ScriptListeners, which keeps
 * its record per button under the key "AddListener". Colour changes go through ColorArgs.Read,
 * which rejects channels outside 0 to 255, and then Recolor, which works out which images make up
 * the button.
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
            // Two places hold listeners: the button itself and the ScriptListeners record. Both
            // are cleared, and the key must match the one AddListener registers under, or the old
            // record would stay behind after the button had dropped its handlers.
            s.RemoveAllListeners();
            ScriptListeners.Clear(s, "AddListener");
        })
        .Doc("Forgets every click listener.")
        .Property("Interactable", static (ref HostCall c, Button s) => c.Return(s.Interactable), static (ref HostCall c, Button s) => s.Interactable = c.Bool(1))
        .Doc("Whether the button takes clicks.")
        .Returns("boolean")
        .Property("Label", static (ref HostCall c, Button s) => c.ReturnObject(s.GetComponentInChildren<Text>(includeInactive: true)))
        .Doc("The button's label (the first text under it), or nil when it has none.")
        .Returns("Text?")
        .Method("SetColor", 3, 4, static (ref HostCall c, Button s) => Recolor(s, ColorArgs.Read(ref c)))
        .Doc("Colours the button's face (its lip and gloss follow in darker and lighter tones).", "r: integer 0-255", "g: integer 0-255", "b: integer 0-255", "a: integer 0-255 (default 255)")
        .StaticMethod("Of", 1, static (ref HostCall c) => c.ReturnObject(c.OptionalObject<GameObject>(1)?.GetComponent<Button>()))
        .Doc("The button component of the object, or nil.", "object: GameObject or nil")
        .Returns("Button?")
        .Build();

    // The screens' buttons are a lip with a face and its gloss over it; a plain button is its own face.
    private static void Recolor(Button button, Color face)
    {
        // A child named "Face" is what tells a layered button from a plain one. Without that
        // child, or without an Image on it, the button's own image takes the colour unchanged; if
        // that is missing too, nothing happens.
        var faceImage = button.Transform.Find("Face")?.GameObject.GetComponent<Image>();
        if (faceImage is null)
        {
            if (button.GetComponent<Image>() is { } plain)
            {
                plain.Color = face;
            }

            return;
        }

        faceImage.Color = face;
        // On a layered button the root image is the lip, so it gets the darker tone rather than
        // the face colour itself.
        if (button.GetComponent<Image>() is { } lip)
        {
            lip.Color = ScreenWidgets.Darker(face, 0.35f);
        }

        // The gloss is looked up by path under the face and is optional: a button without one
        // still gets its face and lip coloured.
        if (button.Transform.Find("Face/Gloss")?.GameObject.GetComponent<Image>() is { } gloss)
        {
            gloss.Color = ScreenWidgets.Lighter(face, 0.35f);
        }
    }
}
