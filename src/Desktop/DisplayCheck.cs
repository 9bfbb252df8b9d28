using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Dogfight.Desktop;

/// <summary>
/// Whether a window can be opened here. The window library goes on after its own platform or OpenGL start failed
/// and crashes, so both are tried first: on Linux an X display must be named and must answer, and OpenGL must be
/// there for it: the GLX library, the display's GLX extension, a framebuffer configuration from a driver, and a
/// context the driver agrees to make.
/// </summary>
public static unsafe class DisplayCheck
{
    private const int GlxRgbaBit = 0x1;
    private const int GlxWindowBit = 0x1;
    private const int GlxDoubleBuffer = 5;
    private const int GlxDrawableType = 0x8010;
    private const int GlxRenderType = 0x8011;
    private const int GlxRgbaType = 0x8014;
    private const string Packages = "on Debian: apt-get install libgl1 libglx-mesa0 libgl1-mesa-dri";

    /// <summary>Null when a display answers with a usable OpenGL; otherwise what is missing.</summary>
    public static string? Problem()
    {
        using var check = Run();
        return check.Problem;
    }

    /// <summary>
    /// As <see cref="Problem"/>, with the display connection kept open when it passed, until the result is disposed:
    /// dispose it once the window has opened. An X server resets itself when its last client leaves and refuses
    /// new connections while it does, so on a display with no other client (a virtual display, a bare X session)
    /// closing this connection just before the window library opened its own made the window fail to open now and then.
    /// </summary>
    public static Result Run()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return new Result(null, IntPtr.Zero);
        }

        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(name))
        {
            return new Result("no display (DISPLAY is not set)", IntPtr.Zero);
        }

        IntPtr display;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return new Result("the X11 library (libX11.so.6) is not installed", IntPtr.Zero);
        }

        if (display == IntPtr.Zero)
        {
            return new Result($"the display \"{name}\" does not answer", IntPtr.Zero);
        }

        // A refused request is an X error, whose default handler ends the process: answer it quietly meanwhile.
        string? problem = null;
        var previous = XSetErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&IgnoreError);
        try
        {
            problem = OpenGlProblem(display, name);
        }
        finally
        {
            _ = XSync(display, 0);
            _ = XSetErrorHandler(previous);
            if (problem is not null)
            {
                _ = XCloseDisplay(display);
            }
        }

        return problem is null ? new Result(null, display) : new Result(problem, IntPtr.Zero);
    }

    /// <summary>The whole message of a run that needed a window and could not have one.</summary>
    public static string Message(string problem) =>
        $"cannot open a window: {problem}. Use --headless to run without a window, or run under a virtual display (for example xvfb-run).";

    private static string? OpenGlProblem(IntPtr display, string name)
    {
        // The names the window library tries, in its order.
        if (!NativeLibrary.TryLoad("libGLX.so.0", out var glx) && !NativeLibrary.TryLoad("libGL.so.1", out glx) && !NativeLibrary.TryLoad("libGL.so", out glx))
        {
            return $"OpenGL is not installed (no libGLX.so.0 or libGL.so.1; {Packages})";
        }

        if (!NativeLibrary.TryGetExport(glx, "glXQueryExtension", out var queryExtension)
            || !NativeLibrary.TryGetExport(glx, "glXChooseFBConfig", out var chooseConfig)
            || !NativeLibrary.TryGetExport(glx, "glXCreateNewContext", out var createContext)
            || !NativeLibrary.TryGetExport(glx, "glXDestroyContext", out var destroyContext))
        {
            return "the OpenGL library lacks the GLX functions (a broken install?)";
        }

        int errorBase, eventBase;
        if (((delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int>)queryExtension)(display, &errorBase, &eventBase) == 0)
        {
            return $"the display \"{name}\" has no OpenGL (no GLX extension, or no OpenGL driver for it; {Packages})";
        }

        int* attributes = stackalloc int[] { GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1, 0 };
        int count;
        var configs = ((delegate* unmanaged[Cdecl]<IntPtr, int, int*, int*, IntPtr*>)chooseConfig)(display, XDefaultScreen(display), attributes, &count);
        if (configs == null || count == 0)
        {
            return $"no OpenGL driver offers a window format for the display \"{name}\" ({Packages})";
        }

        var context = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, IntPtr, int, IntPtr>)createContext)(display, configs[0], GlxRgbaType, IntPtr.Zero, 1);
        _ = XFree((IntPtr)configs);
        _ = XSync(display, 0);
        if (context == IntPtr.Zero)
        {
            return $"the OpenGL driver refused to make a context (is its driver installed? {Packages})";
        }

        ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)destroyContext)(display, context);
        return null;
    }

    /// <summary>What <see cref="Run"/> found; disposing it closes the display connection it kept.</summary>
    public sealed class Result : IDisposable
    {
        private IntPtr display;

        internal Result(string? problem, IntPtr display)
        {
            Problem = problem;
            this.display = display;
        }

        /// <summary>Null when a window can be opened; otherwise what is missing.</summary>
        public string? Problem { get; }

        public void Dispose()
        {
            if (display != IntPtr.Zero)
            {
                _ = XCloseDisplay(display);
                display = IntPtr.Zero;
            }
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IgnoreError(IntPtr display, IntPtr error) => 0;

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XDefaultScreen(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, int discard);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XSetErrorHandler(IntPtr handler);
}
