using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ironshift.Desktop;

/// <summary>
/// Asks GLX, on a display connection of the game's own, for the context the window library will ask for: OpenGL 3.3,
/// core profile. A driver that cannot make one refuses with an X error, which by default ends the process; here the
/// error is caught and the context, when made, is thrown away at once.
/// </summary>
internal static unsafe class GlxCheck
{
    private const int GLX_RGBA_BIT = 1, GLX_WINDOW_BIT = 1, GLX_DOUBLEBUFFER = 5, GLX_DRAWABLE_TYPE = 0x8010,
        GLX_RENDER_TYPE = 0x8011, GLX_X_RENDERABLE = 0x8012;
    private const int GLX_CONTEXT_MAJOR_VERSION = 0x2091, GLX_CONTEXT_MINOR_VERSION = 0x2092,
        GLX_CONTEXT_PROFILE_MASK = 0x9126, GLX_CONTEXT_CORE_PROFILE_BIT = 1;

    public const string NoGl33Message =
        "cannot open a window: the graphics driver offers no OpenGL 3.3, which the game needs (update the graphics driver, or run with --headless)";

    // Set by the error handler; one check runs at a time (the display probe's).
    private static int _errors;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int CountError(IntPtr display, IntPtr error)
    {
        _errors++;
        return 0;
    }

    /// <summary>Null when a 3.3 core context can be made on screen <paramref name="screen"/>; else the one line to show.</summary>
    public static string? Problem(IntPtr x11, IntPtr display, int screen)
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out IntPtr gl) && !NativeLibrary.TryLoad("libGLX.so.0", out gl))
            return "cannot open a window: OpenGL is not installed (libGL.so.1 is missing; install the graphics driver's OpenGL, or run with --headless)";
        if (!NativeLibrary.TryGetExport(gl, "glXChooseFBConfig", out var chooseAddress) ||
            !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var procAddress) ||
            !NativeLibrary.TryGetExport(gl, "glXDestroyContext", out var destroyAddress) ||
            !NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var queryAddress))
            return NoGl33Message;
        var queryExtension = (delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int>)queryAddress;
        var chooseConfig = (delegate* unmanaged[Cdecl]<IntPtr, int, int*, int*, IntPtr*>)chooseAddress;
        var getProc = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)procAddress;
        var destroy = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)destroyAddress;
        var free = (delegate* unmanaged[Cdecl]<void*, int>)NativeLibrary.GetExport(x11, "XFree");
        var sync = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)NativeLibrary.GetExport(x11, "XSync");
        var setErrorHandler = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XSetErrorHandler");

        int errorBase, eventBase;
        if (queryExtension(display, &errorBase, &eventBase) == 0)
            return "cannot open a window: the X display has no OpenGL (GLX) extension (run with --headless)";

        int* attributes = stackalloc int[]
        {
            GLX_X_RENDERABLE, 1, GLX_DRAWABLE_TYPE, GLX_WINDOW_BIT, GLX_RENDER_TYPE, GLX_RGBA_BIT, GLX_DOUBLEBUFFER, 1, 0,
        };
        int count = 0;
        IntPtr* configs = chooseConfig(display, screen, attributes, &count);
        if (configs == null || count == 0)
        {
            if (configs != null) free(configs);
            return NoGl33Message;
        }
        IntPtr config = configs[0];
        free(configs);

        IntPtr createAddress;
        fixed (byte* name = "glXCreateContextAttribsARB"u8) createAddress = getProc(name);
        var create = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)createAddress;
        if (create == null) return NoGl33Message; // a driver without versioned contexts predates OpenGL 3.2

        int* context = stackalloc int[]
        {
            GLX_CONTEXT_MAJOR_VERSION, 3, GLX_CONTEXT_MINOR_VERSION, 3, GLX_CONTEXT_PROFILE_MASK, GLX_CONTEXT_CORE_PROFILE_BIT, 0,
        };
        _errors = 0;
        sync(display, 0);
        IntPtr previous = setErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&CountError);
        IntPtr made;
        try
        {
            made = create(display, config, IntPtr.Zero, 1, context);
            sync(display, 0); // the refusal arrives as an error, which comes back only once the requests are through
        }
        finally
        {
            setErrorHandler(previous);
        }
        if (made != IntPtr.Zero) destroy(display, made);
        return made == IntPtr.Zero || _errors > 0 ? NoGl33Message : null;
    }
}
