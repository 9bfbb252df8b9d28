using System.Runtime.InteropServices;

namespace Dogfight.Bench;

/// <summary>
/// What a person at an X display has: the picture on the screen (read back from the root window) and a keyboard
/// (keys pressed and let go through the XTEST extension, as a real keyboard's would be). Nothing else of the game.
/// </summary>
public sealed partial class X11Screen : IDisposable
{
    private const int ZPixmap = 2;
    private readonly IntPtr display;
    private readonly IntPtr root;
    private readonly Dictionary<uint, byte> keycodes = [];

    private X11Screen(IntPtr display)
    {
        this.display = display;
        root = XDefaultRootWindow(display);
    }

    /// <summary>Opens the display of DISPLAY, or returns null with the reason.</summary>
    public static X11Screen? Open(out string? problem)
    {
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                problem = "no X display answers (DISPLAY is not set or not reachable)";
                return null;
            }

            problem = null;
            return new X11Screen(display);
        }
        catch (DllNotFoundException ex)
        {
            problem = $"the X libraries (libX11, libXtst) are missing: {ex.Message}";
            return null;
        }
    }

    /// <summary>
    /// Copies the screen's <paramref name="width"/> × <paramref name="height"/> pixels from the top left into
    /// <paramref name="rgb"/> (3 bytes a pixel, rows top down); false when the screen could not be read.
    /// </summary>
    public bool Capture(int width, int height, byte[] rgb)
    {
        var image = XGetImage(display, root, 0, 0, (uint)width, (uint)height, ~0UL, ZPixmap);
        if (image == IntPtr.Zero)
        {
            return false;
        }

        try
        {
            var data = Marshal.ReadIntPtr(image, 16);
            var bytesPerLine = Marshal.ReadInt32(image, 44);
            var bitsPerPixel = Marshal.ReadInt32(image, 48);
            if (bitsPerPixel != 32)
            {
                return false;
            }

            var row = new byte[bytesPerLine];
            for (var y = 0; y < height; y++)
            {
                Marshal.Copy(data + (y * bytesPerLine), row, 0, bytesPerLine);
                for (var x = 0; x < width; x++)
                {
                    // 24-bit visuals keep blue, green, red in the low three bytes of each little-endian word.
                    var o = (y * width + x) * 3;
                    rgb[o] = row[(x * 4) + 2];
                    rgb[o + 1] = row[(x * 4) + 1];
                    rgb[o + 2] = row[x * 4];
                }
            }

            return true;
        }
        finally
        {
            _ = XDestroyImage(image);
        }
    }

    /// <summary>Presses (true) or lets go of the key of an X key symbol.</summary>
    public void Key(uint keysym, bool down)
    {
        if (!keycodes.TryGetValue(keysym, out var code))
        {
            code = XKeysymToKeycode(display, keysym);
            keycodes[keysym] = code;
        }

        _ = XTestFakeKeyEvent(display, code, down, 0);
        _ = XFlush(display);
    }

    /// <summary>Puts the pointer at a point of the screen (keys go to the window under it when no window manager runs).</summary>
    public void MovePointer(int x, int y)
    {
        _ = XWarpPointer(display, IntPtr.Zero, root, 0, 0, 0, 0, x, y);
        _ = XFlush(display);
    }

    public void Dispose() => _ = XCloseDisplay(display);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyImage(IntPtr image);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(IntPtr display, ulong keysym);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XWarpPointer(IntPtr display, IntPtr source, IntPtr destination, int sourceX, int sourceY, uint sourceWidth, uint sourceHeight, int x, int y);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, [MarshalAs(UnmanagedType.Bool)] bool isPress, ulong delay);
}
