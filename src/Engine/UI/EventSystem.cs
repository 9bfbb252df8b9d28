using System.Numerics;

namespace Dogfight.Engine.UI;

/// <summary>
/// The UI input module: each frame, before anything else runs, it reads pointers from its input source and tells
/// the widget under each pointer that it was pressed, dragged, released or clicked.
/// </summary>
public sealed class EventSystem : Component
{
    private const int SpareStates = 4;
    // The comparer is fetched with the screen: the runtime makes it on its first use, which would be the first press.
    private readonly Dictionary<int, PointerState> pointers = new(8, EqualityComparer<int>.Default);
    private readonly List<int> seen = new(8);
    private readonly List<int> gone = new(8);
    // Scratch of the hit tests, sized for a busy screen so a round's first presses make no garbage either.
    private readonly List<Graphic> hitGraphics = new(256);
    private readonly List<Canvas> hitCanvases = new(8);
    private readonly Stack<PointerState> spareStates = new(SpareStates);
    private NativeInputSource? native;
    private Action? stage;

    /// <summary>An input source that replaces the engine's own input while set.</summary>
    public IInputSource? InputOverride { get; set; }

    public IInputSource Source => InputOverride ?? (native ??= new NativeInputSource(GameObject.World.Input));

    // Spare pointer states and the engine's input source are made with the object, so a round's first presses
    // make no garbage.
    protected internal override void OnCreate()
    {
        for (var i = spareStates.Count; i < SpareStates; i++)
        {
            spareStates.Push(new PointerState());
        }

        native ??= new NativeInputSource(GameObject.World.Input);
    }

    protected internal override void OnEnable()
    {
        stage ??= Process;
        GameObject.World.AddInputStage(stage);
    }

    protected internal override void OnDisable()
    {
        if (stage is not null)
        {
            GameObject.World.RemoveInputStage(stage);
        }

        pointers.Clear();
    }

    private void Process()
    {
        var source = Source;
        var screen = GameObject.World.Input.ScreenSize;
        seen.Clear();
        for (var i = 0; i < source.TouchCount; i++)
        {
            var touch = source.GetTouch(i);
            var down = touch.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
            Feed(touch.FingerId, touch.Position, down, screen);
        }

        if (source.MousePresent)
        {
            Feed(-1, source.MousePosition, source.MouseHeld, screen);
        }

        gone.Clear();
        // The pairs, not the keys: the key collection is an object made on first use.
        foreach (var (id, _) in pointers)
        {
            if (!seen.Contains(id))
            {
                gone.Add(id);
            }
        }

        foreach (var id in gone)
        {
            var p = pointers[id];
            Feed(id, p.Position, false, screen);
            pointers.Remove(id);
            spareStates.Push(p);
        }
    }

    private void Feed(int id, Vector2 position, bool down, Vector2 screen)
    {
        seen.Add(id);
        if (!pointers.TryGetValue(id, out var state))
        {
            // States of lifted pointers are kept for the next ones, so pressing makes no garbage.
            state = spareStates.TryPop(out var spare) ? spare : new PointerState();
            state.Down = false;
            state.Target.Clear();
            state.Position = position;
        }

        var delta = position - state.Position;
        var e = new PointerEvent(id, position, delta, screen);
        var target = state.Target;
        if (down && !state.Down)
        {
            HandlerAt(position, screen, target);
            target.Press?.OnPress(e);
        }
        else if (down && target.Owner is not null && delta != Vector2.Zero)
        {
            target.Drag?.OnDrag(e);
        }
        else if (!down && state.Down && target.Owner is not null)
        {
            target.Press?.OnRelease(e);
            if (target.Click is not null && HandlerAt(position, screen, state.Released) && state.Released.Owner == target.Owner)
            {
                target.Click.OnClick(e);
            }

            target.Clear();
            state.Released.Clear();
        }

        state.Down = down;
        state.Position = position;
        pointers[id] = state;
    }

    // Fills the handlers of the widget under the position; false (and cleared) when there is none.
    private bool HandlerAt(Vector2 position, Vector2 screen, Handlers into)
    {
        into.Clear();
        var hit = UiTree.HitTest(GameObject.World, position, screen, hitGraphics, hitCanvases);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var press = t.GameObject.GetComponent<IPressHandler>();
            var click = t.GameObject.GetComponent<IClickHandler>();
            var drag = t.GameObject.GetComponent<IDragHandler>();
            if (press is not null || click is not null || drag is not null)
            {
                into.Owner = t.GameObject;
                into.Press = press;
                into.Click = click;
                into.Drag = drag;
                return true;
            }
        }

        return false;
    }

    private sealed class Handlers
    {
        public GameObject? Owner { get; set; }

        public IPressHandler? Press { get; set; }

        public IClickHandler? Click { get; set; }

        public IDragHandler? Drag { get; set; }

        public void Clear()
        {
            Owner = null;
            Press = null;
            Click = null;
            Drag = null;
        }
    }

    private sealed class PointerState
    {
        public bool Down { get; set; }

        public Vector2 Position { get; set; }

        /// <summary>The widget the pointer went down on; no owner while it is on none.</summary>
        public Handlers Target { get; } = new();

        /// <summary>The widget under the pointer where it was lifted.</summary>
        public Handlers Released { get; } = new();
    }
}
