using System.Numerics;
using System.Runtime.InteropServices;
using Dogfight.Engine;

namespace Dogfight.Desktop.Input;

/// <summary>
/// The mouse buttons as the X server saw them, on a display connection of our own beside the window library's:
/// XInput2 raw button events, selected on the root window, arrive for every press and release however quickly they
/// follow each other, where raylib keeps only each button's state at its last read. A raw event carries no position,
/// so a thread of its own waits on the connection and asks where the pointer is the moment a press arrives: asked at
/// the next frame, the pointer may have gone on to a second click elsewhere, and the first press would land there
/// (only a stall of the whole program between two quick clicks still places both at the second). A press counts when it was on the window's drawing area.
/// </summary>
internal sealed unsafe class X11Presses : IPlatformPresses
{
    private const int GenericEvent = 35;
    private const short PollIn = 1;

    // How long the thread sleeps on a quiet connection before it looks whether it should stop.
    private const int WaitMilliseconds = 50;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const string LibX11 = "libX11.so.6";
    private const string LibXi = "libXi.so.6";

    private readonly IntPtr display;
    private readonly IntPtr root;
    private readonly int opcode;

    // Each button's last press, while it is held.
    private readonly Vector2?[] heldFrom = new Vector2?[2];
    private readonly List<(int Button, Vector2 ScreenAt)> presses = [];
    private readonly Lock gate = new();
    private readonly Thread reader;
    private volatile bool stopping;
    private bool disposed;

    private X11Presses(IntPtr display, IntPtr root, int opcode)
    {
        this.display = display;
        this.root = root;
        this.opcode = opcode;
        reader = new Thread(ReadEvents) { IsBackground = true, Name = "X11 presses" };
        reader.Start();
    }

    /// <summary>The reader, or null with the reason when this display cannot give raw button events.</summary>
    public static X11Presses? Open(out string? problem)
    {
        // The event structures below are laid out for 64-bit Linux.
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8)
        {
            problem = "not a 64-bit X11 system";
            return null;
        }

        IntPtr display;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "libX11 is not installed";
            return null;
        }

        if (display == IntPtr.Zero)
        {
            problem = "the display does not answer";
            return null;
        }

        try
        {
            if (!XQueryExtension(display, "XInputExtension", out var opcode, out _, out _))
            {
                problem = "the display has no XInput extension";
                _ = XCloseDisplay(display);
                return null;
            }

            // 2.1 and later deliver raw events while a button holds the pointer grabbed too, so releases come.
            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                problem = "the display's XInput is older than 2.1";
                _ = XCloseDisplay(display);
                return null;
            }

            var root = XDefaultRootWindow(display);
            var bits = stackalloc byte[4];
            bits[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            bits[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
            if (XISelectEvents(display, root, &mask, 1) != 0)
            {
                problem = "the display refused raw button events";
                _ = XCloseDisplay(display);
                return null;
            }

            _ = XFlush(display);
            problem = null;
            return new X11Presses(display, root, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _ = XCloseDisplay(display);
            problem = "libXi is not installed";
            return null;
        }
    }

    public void Read(Vector2 windowAt, Vector2 windowSize, PlatformPresses into)
    {
        into.Begin();
        lock (gate)
        {
            foreach (var (button, screenAt) in presses)
            {
                if (OnWindow(screenAt, windowAt, windowSize) is { } at)
                {
                    into.Press(button, at);
                }
            }

            presses.Clear();
            into.LeftDown = heldFrom[0] is { } left && OnWindow(left, windowAt, windowSize) is not null;
            into.RightDown = heldFrom[1] is { } right && OnWindow(right, windowAt, windowSize) is not null;
        }
    }

    public void Dispose()
    {
        if (!disposed)
        {
            disposed = true;
            stopping = true;
            reader.Join();
            _ = XCloseDisplay(display);
        }
    }

    // Presses elsewhere on the screen are not the game's.
    private static Vector2? OnWindow(Vector2 screenAt, Vector2 windowAt, Vector2 windowSize)
    {
        var at = screenAt - windowAt;
        return at.X >= 0 && at.Y >= 0 && at.X < windowSize.X && at.Y < windowSize.Y ? at : null;
    }

    // The connection is this thread's alone from here until it stops.
    private void ReadEvents()
    {
        var wait = new PollFd { Fd = XConnectionNumber(display), Events = PollIn };
        var buffer = stackalloc byte[XEventSize];
        while (!stopping)
        {
            if (XPending(display) == 0)
            {
                _ = poll(&wait, 1, WaitMilliseconds);
                continue;
            }

            _ = XNextEvent(display, buffer);
            var cookie = (XGenericEventCookie*)buffer;
            if (cookie->Type != GenericEvent || cookie->Extension != opcode
                || cookie->EventType is not (XIRawButtonPress or XIRawButtonRelease) || !XGetEventData(display, cookie))
            {
                continue;
            }

            var button = ((XIRawEvent*)cookie->Data)->Detail;
            var pressed = cookie->EventType == XIRawButtonPress;
            XFreeEventData(display, cookie);
            var index = button switch { 1 => 0, 3 => 1, _ => -1 };
            if (index < 0)
            {
                continue;
            }

            Vector2? at = pressed && XQueryPointer(display, root, out _, out _, out var x, out var y, out _, out _, out _) ? new Vector2(x, y) : null;
            lock (gate)
            {
                heldFrom[index] = at;
                if (at is { } screenAt && presses.Count < ButtonPresses.MostWaiting * 2)
                {
                    presses.Add((index, screenAt));
                }
            }
        }
    }

    // XEvent is a union of 24 longs.
    private const int XEventSize = 24 * 8;

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public ulong Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EventType;
        public uint Cookie;
        public void* Data;
    }

    // The head of XIRawEvent, as far as the button number.
    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public ulong Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EventType;
        public ulong Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [DllImport(LibX11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(LibX11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(LibX11)]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport(LibX11, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [DllImport(LibX11)]
    private static extern int XConnectionNumber(IntPtr display);

    [DllImport("libc.so.6")]
    private static extern int poll(PollFd* fds, ulong count, int timeout);

    [DllImport(LibX11)]
    private static extern int XFlush(IntPtr display);

    [DllImport(LibX11)]
    private static extern int XPending(IntPtr display);

    [DllImport(LibX11)]
    private static extern int XNextEvent(IntPtr display, byte* eventReturn);

    [DllImport(LibX11)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XGetEventData(IntPtr display, XGenericEventCookie* cookie);

    [DllImport(LibX11)]
    private static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);

    [DllImport(LibX11)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XQueryPointer(IntPtr display, IntPtr window, out IntPtr rootReturn, out IntPtr childReturn, out int rootX, out int rootY, out int windowX, out int windowY, out uint mask);

    [DllImport(LibXi)]
    private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [DllImport(LibXi)]
    private static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
