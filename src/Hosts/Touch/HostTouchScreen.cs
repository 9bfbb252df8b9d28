using System.Numerics;
using Dogfight.Engine;

namespace Dogfight.Hosts.Touch;

/// <summary>
/// The desktop's stand-in for a phone's touch screen on hosts that deliver touches themselves. Each frame it turns
/// the window's mouse (the left button a finger that follows the pointer, the right button a second finger resting
/// where it was pressed) and any contacts pressed in code (autoplay) into the host's touch events, which reach
/// <see cref="Deliver"/> between frames, at the start of the next one. A press and its release always land on
/// different frames, as on a real screen.
/// </summary>
public sealed class HostTouchScreen : Component
{
    public const string ObjectName = "HostTouchScreen";

    /// <summary>Identifier of the finger the left mouse button puts down.</summary>
    public const int LeftMouseFinger = 0;

    /// <summary>Identifier of the finger the right mouse button puts down.</summary>
    public const int RightMouseFinger = 1;

    // Sized for every finger a host reports, with the mouse's two contacts made up front, so the first press makes
    // no garbage.
    private readonly List<Contact> contacts = new(HostTouchJson.MaxTouches);
    private readonly Stack<Contact> spareContacts = new([new Contact(), new Contact()]);
    private readonly List<HostTouch> began = new(HostTouchJson.MaxTouches);
    private readonly List<HostTouch> moved = new(HostTouchJson.MaxTouches);
    private readonly List<HostTouch> ended = new(HostTouchJson.MaxTouches);
    private readonly List<HostTouch> down = new(HostTouchJson.MaxTouches);
    private readonly Outgoing[] outgoing = [new(HostTouchKind.Start), new(HostTouchKind.Move), new(HostTouchKind.End)];
    private readonly Action deliverOutgoing;
    private Action? stage;
    private bool posted;

    public HostTouchScreen() => deliverOutgoing = DeliverOutgoing;

    /// <summary>Where the host's touch events go, on the main thread between frames.</summary>
    public Action<HostTouchKind, HostTouchEvent>? Deliver { get; set; }

    /// <summary>False to leave the window's mouse out (tests that press in code only).</summary>
    public bool ReadsMouse { get; set; } = true;

    /// <summary>Puts a persistent touch screen into <paramref name="world"/>, or gives the one already there its new destination.</summary>
    public static HostTouchScreen Install(World world, Action<HostTouchKind, HostTouchEvent> deliver)
    {
        var screen = In(world);
        if (screen is null)
        {
            var holder = new GameObject(ObjectName);
            holder.KeepAcrossScenes();
            screen = holder.AddComponent<HostTouchScreen>();
        }

        screen.Deliver = deliver;
        return screen;
    }

    public static HostTouchScreen? In(World world) => world.Find(ObjectName)?.GetComponent<HostTouchScreen>();

    /// <summary>A finger goes down at <paramref name="position"/> (window pixels, top left origin), or moves there if it is down.</summary>
    public void Press(int identifier, Vector2 position)
    {
        var contact = Find(identifier) ?? Add(identifier);
        contact.Wanted = true;
        contact.Position = position;
    }

    /// <summary>Moves a finger that is down; nothing for one that is not.</summary>
    public void MoveTo(int identifier, Vector2 position)
    {
        if (Find(identifier) is { Wanted: true } contact)
        {
            contact.Position = position;
        }
    }

    /// <summary>Lifts a finger; one pressed this same frame is lifted on the frame after its start.</summary>
    public void Release(int identifier)
    {
        if (Find(identifier) is { } contact)
        {
            contact.Tapped |= contact.Wanted && !contact.Sent;
            contact.Wanted = false;
        }
    }

    /// <summary>True while the host knows the finger as down (its start has gone out and its end has not).</summary>
    public bool IsDown(int identifier) => Find(identifier) is { Sent: true };

    protected override void OnEnable()
    {
        stage ??= Sample;
        GameObject.World.AddInputStage(stage);
    }

    protected override void OnDisable()
    {
        if (stage is not null)
        {
            GameObject.World.RemoveInputStage(stage);
        }
    }

    private static HostTouch ToHost(Contact c) => new(c.Identifier, c.Position.X, c.Position.Y, 1, c.Position.X, c.Position.Y);

    private void Sample()
    {
        if (ReadsMouse)
        {
            ReadMouse(GameObject.World.Input);
        }

        began.Clear();
        moved.Clear();
        ended.Clear();
        down.Clear();
        for (var i = contacts.Count - 1; i >= 0; i--)
        {
            var c = contacts[i];
            if (!c.Sent && (c.Wanted || c.Tapped))
            {
                c.Sent = true;
                c.Tapped = false;
                c.SentPosition = c.Position;
                began.Insert(0, ToHost(c));
            }
            else if (c.Sent && !c.Wanted)
            {
                c.Sent = false;
                ended.Insert(0, ToHost(c));
            }
            else if (c.Sent && c.Position != c.SentPosition)
            {
                c.SentPosition = c.Position;
                moved.Insert(0, ToHost(c));
            }

            if (c.Sent)
            {
                down.Insert(0, ToHost(c));
            }
            else if (!c.Wanted && !c.Tapped)
            {
                contacts.RemoveAt(i);
                spareContacts.Push(c);
            }
        }

        if (began.Count + moved.Count + ended.Count == 0 || Deliver is null)
        {
            return;
        }

        // Events of an earlier frame that have not gone out yet go first, so none is overwritten.
        if (posted)
        {
            DeliverOutgoing();
        }

        var stamp = (long)Math.Round(GameObject.World.Time.UnscaledTime * 1_000_000);
        outgoing[0].Fill(began, stamp, down);
        outgoing[1].Fill(moved, stamp, down);
        outgoing[2].Fill(ended, stamp, down);
        posted = true;
        GameObject.World.Post(deliverOutgoing);
    }

    // The events are this screen's own and are refilled each frame; a destination reads them while it is called.
    private void DeliverOutgoing()
    {
        posted = false;
        foreach (var e in outgoing)
        {
            if (!e.Waiting)
            {
                continue;
            }

            e.Waiting = false;
            HostListeners.Raise(GameObject.World, e.Site, Deliver, e.Kind, e.Event);
        }
    }

    private void ReadMouse(InputState input)
    {
        if (input.MouseHeld)
        {
            Press(LeftMouseFinger, input.MousePosition);
        }
        else if (input.MousePressed)
        {
            // Pressed and let go within one frame: still a tap.
            Press(LeftMouseFinger, input.MousePosition);
            Release(LeftMouseFinger);
        }
        else
        {
            Release(LeftMouseFinger);
        }

        if (!input.RightMouseHeld)
        {
            Release(RightMouseFinger);
        }
        else if (Find(RightMouseFinger) is not { Wanted: true })
        {
            // The second finger rests where it was put down while the pointer goes on with the first.
            Press(RightMouseFinger, input.MousePosition);
        }
    }

    private Contact? Find(int identifier)
    {
        foreach (var c in contacts)
        {
            if (c.Identifier == identifier)
            {
                return c;
            }
        }

        return null;
    }

    private Contact Add(int identifier)
    {
        var c = spareContacts.TryPop(out var spare) ? spare : new Contact();
        c.Identifier = identifier;
        c.Wanted = c.Tapped = c.Sent = false;
        contacts.Add(c);
        return c;
    }

    private sealed class Outgoing(HostTouchKind kind)
    {
        private readonly List<HostTouch> changed = new(HostTouchJson.MaxTouches);
        private readonly List<HostTouch> touches = new(HostTouchJson.MaxTouches);

        public HostTouchKind Kind { get; } = kind;

        public ListenerSite Site { get; } = new("Host touch screen", $"touch {kind}", "delivery");

        public HostTouchEvent Event { get; } = new(null, 0, []);

        public bool Waiting { get; set; }

        public void Fill(List<HostTouch> changedNow, long stamp, List<HostTouch> down)
        {
            Waiting = changedNow.Count > 0;
            if (!Waiting)
            {
                return;
            }

            changed.Clear();
            changed.AddRange(changedNow);
            touches.Clear();
            touches.AddRange(down);
            Event.Refill(changed, stamp, touches);
        }
    }

    private sealed class Contact
    {
        public int Identifier { get; set; }

        public bool Wanted { get; set; }

        public bool Tapped { get; set; }

        public bool Sent { get; set; }

        public Vector2 Position { get; set; }

        public Vector2 SentPosition { get; set; }
    }
}
