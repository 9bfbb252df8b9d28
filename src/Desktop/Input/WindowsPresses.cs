using System.Numerics;
using System.Runtime.InteropServices;
using Dogfight.Engine;

namespace Dogfight.Desktop.Input;

/// <summary>
/// The mouse buttons from the window's own messages on Windows: the window procedure is wrapped so every button
/// message is counted, with its position, before it goes on to the window library's procedure as before. The
/// messages come in while raylib reads the window's events, on the thread that reads them.
/// </summary>
internal sealed class WindowsPresses : IPlatformPresses
{
    private const int WindowProcedureIndex = -4;
    private const uint LeftDown = 0x0201;
    private const uint LeftUp = 0x0202;
    private const uint LeftDoubleClick = 0x0203;
    private const uint RightDown = 0x0204;
    private const uint RightUp = 0x0205;
    private const uint RightDoubleClick = 0x0206;

    private readonly IntPtr window;
    private readonly IntPtr previous;

    // Kept here so the collector does not take the procedure the window calls.
    private readonly WindowProcedure procedure;
    private readonly bool[] down = new bool[2];
    private readonly List<(int Button, Vector2 At)> presses = [];
    private bool disposed;

    private WindowsPresses(IntPtr window)
    {
        this.window = window;
        procedure = Receive;
        previous = SetWindowLongPtrW(window, WindowProcedureIndex, Marshal.GetFunctionPointerForDelegate(procedure));
    }

    private delegate IntPtr WindowProcedure(IntPtr window, uint message, IntPtr wParam, IntPtr lParam);

    /// <summary>The reader for the window <paramref name="handle"/>, or null with the reason.</summary>
    public static WindowsPresses? Open(IntPtr handle, out string? problem)
    {
        if (!OperatingSystem.IsWindows() || handle == IntPtr.Zero)
        {
            problem = "no Windows window";
            return null;
        }

        var presses = new WindowsPresses(handle);
        if (presses.previous == IntPtr.Zero)
        {
            problem = $"the window procedure could not be wrapped (error {Marshal.GetLastPInvokeError()})";
            return null;
        }

        problem = null;
        return presses;
    }

    public void Read(Vector2 windowAt, Vector2 windowSize, PlatformPresses into)
    {
        into.Begin();
        foreach (var (button, at) in presses)
        {
            into.Press(button, at);
        }

        presses.Clear();
        into.LeftDown = down[0];
        into.RightDown = down[1];
    }

    public void Dispose()
    {
        if (!disposed)
        {
            disposed = true;
            _ = SetWindowLongPtrW(window, WindowProcedureIndex, previous);
        }
    }

    private IntPtr Receive(IntPtr hwnd, uint message, IntPtr wParam, IntPtr lParam)
    {
        switch (message)
        {
            case LeftDown or LeftDoubleClick:
                Pressed(0, lParam);
                break;
            case RightDown or RightDoubleClick:
                Pressed(1, lParam);
                break;
            case LeftUp:
                down[0] = false;
                break;
            case RightUp:
                down[1] = false;
                break;
        }

        return CallWindowProcW(previous, hwnd, message, wParam, lParam);
    }

    // The position is in the window's client pixels, in the low and high words of the message's parameter.
    private void Pressed(int button, IntPtr lParam)
    {
        var bits = lParam.ToInt64();
        down[button] = true;

        // Bounded: a window left unread does not pile presses up.
        if (presses.Count < ButtonPresses.MostWaiting * 2)
        {
            presses.Add((button, new Vector2((short)(bits & 0xFFFF), (short)((bits >> 16) & 0xFFFF))));
        }
    }

    [DllImport("user32.dll", SetLastError = true)]
    private static extern IntPtr SetWindowLongPtrW(IntPtr window, int index, IntPtr value);

    [DllImport("user32.dll")]
    private static extern IntPtr CallWindowProcW(IntPtr previous, IntPtr window, uint message, IntPtr wParam, IntPtr lParam);
}
