using System.Runtime.InteropServices;

namespace Ironshift.Desktop;

/// <summary>
/// Asks the Windows OpenGL driver, on a hidden window of the game's own, for the context the window library will ask
/// for: OpenGL 3.3, core profile. Without a driver (a virtual machine without 3D, a remote desktop) Windows offers only
/// its own OpenGL 1.1, and the library's window would crash; here the answer is looked at and the window thrown away.
/// </summary>
internal static unsafe partial class WglCheck
{
    private const uint WS_POPUP = 0x80000000, PFD_DRAW_TO_WINDOW = 4, PFD_SUPPORT_OPENGL = 0x20, PFD_DOUBLEBUFFER = 1;
    private const int GL_VERSION = 0x1F02;
    private const int WGL_CONTEXT_MAJOR_VERSION = 0x2091, WGL_CONTEXT_MINOR_VERSION = 0x2092,
        WGL_CONTEXT_PROFILE_MASK = 0x9126, WGL_CONTEXT_CORE_PROFILE_BIT = 1;

    public const string NoGl33Message = GlxCheck.NoGl33Message;

    [LibraryImport("user32.dll", EntryPoint = "CreateWindowExW", StringMarshalling = StringMarshalling.Utf16)]
    private static partial IntPtr CreateWindowEx(uint exStyle, string className, string title, uint style, int x, int y, int width, int height,
        IntPtr parent, IntPtr menu, IntPtr instance, IntPtr param);
    [LibraryImport("user32.dll")] private static partial int DestroyWindow(IntPtr window);
    [LibraryImport("user32.dll")] private static partial IntPtr GetDC(IntPtr window);
    [LibraryImport("user32.dll")] private static partial int ReleaseDC(IntPtr window, IntPtr dc);
    [LibraryImport("gdi32.dll")] private static partial int ChoosePixelFormat(IntPtr dc, byte* descriptor);
    [LibraryImport("gdi32.dll")] private static partial int SetPixelFormat(IntPtr dc, int format, byte* descriptor);
    [LibraryImport("opengl32.dll")] private static partial IntPtr wglCreateContext(IntPtr dc);
    [LibraryImport("opengl32.dll")] private static partial int wglMakeCurrent(IntPtr dc, IntPtr context);
    [LibraryImport("opengl32.dll")] private static partial int wglDeleteContext(IntPtr context);
    [LibraryImport("opengl32.dll")] private static partial IntPtr wglGetProcAddress(byte* name);
    [LibraryImport("opengl32.dll")] private static partial byte* glGetString(int name);

    /// <summary>Null when a 3.3 core context can be made; else the one line to show.</summary>
    public static string? Problem()
    {
        // A window of the system's plain "static" kind, never shown: a pixel format needs a window, not a class of our own.
        IntPtr window = CreateWindowEx(0, "STATIC", "Ironshift OpenGL check", WS_POPUP, 0, 0, 1, 1, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
        if (window == IntPtr.Zero) return null; // nothing learnt: the window library will say
        IntPtr dc = GetDC(window);
        IntPtr legacy = IntPtr.Zero;
        try
        {
            // PIXELFORMATDESCRIPTOR: size, version, flags, RGBA, 32 colour bits, 24 depth bits.
            byte* pfd = stackalloc byte[40];
            new Span<byte>(pfd, 40).Clear();
            *(ushort*)pfd = 40;
            *(ushort*)(pfd + 2) = 1;
            *(uint*)(pfd + 4) = PFD_DRAW_TO_WINDOW | PFD_SUPPORT_OPENGL | PFD_DOUBLEBUFFER;
            pfd[9] = 32;
            pfd[23] = 24;
            int format = ChoosePixelFormat(dc, pfd);
            if (format == 0 || SetPixelFormat(dc, format, pfd) == 0) return NoGl33Message;
            legacy = wglCreateContext(dc);
            if (legacy == IntPtr.Zero || wglMakeCurrent(dc, legacy) == 0) return NoGl33Message;

            IntPtr createAddress;
            fixed (byte* name = "wglCreateContextAttribsARB"u8) createAddress = wglGetProcAddress(name);
            if (createAddress == IntPtr.Zero)
                return VersionAtLeast33(MemoryMarshal.CreateReadOnlySpanFromNullTerminated(glGetString(GL_VERSION))) ? null : NoGl33Message; // an older driver's one context
            var create = (delegate* unmanaged[Stdcall]<IntPtr, IntPtr, int*, IntPtr>)createAddress;
            int* attributes = stackalloc int[]
            {
                WGL_CONTEXT_MAJOR_VERSION, 3, WGL_CONTEXT_MINOR_VERSION, 3, WGL_CONTEXT_PROFILE_MASK, WGL_CONTEXT_CORE_PROFILE_BIT, 0,
            };
            IntPtr modern = create(dc, IntPtr.Zero, attributes);
            if (modern == IntPtr.Zero) return NoGl33Message;
            wglDeleteContext(modern);
            return null;
        }
        finally
        {
            wglMakeCurrent(IntPtr.Zero, IntPtr.Zero);
            if (legacy != IntPtr.Zero) wglDeleteContext(legacy);
            ReleaseDC(window, dc);
            DestroyWindow(window);
        }
    }

    /// <summary>Whether a GL_VERSION text ("major.minor[.release] vendor text") names 3.3 or later.</summary>
    internal static bool VersionAtLeast33(ReadOnlySpan<byte> text)
    {
        int i = 0;
        int major = Number(text, ref i);
        if (major < 0 || i >= text.Length || text[i++] != '.') return false;
        int minor = Number(text, ref i);
        return minor >= 0 && (major > 3 || major == 3 && minor >= 3);
    }

    private static int Number(ReadOnlySpan<byte> text, ref int i)
    {
        int start = i, value = 0;
        while (i < text.Length && text[i] is >= (byte)'0' and <= (byte)'9' && value < 1000) value = value * 10 + (text[i++] - '0');
        return i > start ? value : -1;
    }
}
