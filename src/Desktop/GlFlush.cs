using System.Runtime.InteropServices;

namespace Ironshift.Desktop;

/// <summary>
/// glFlush, which raylib does not offer: hands what was drawn so far to the GL to work on. Under a software GL the
/// drawing thread shades vertices and sorts triangles into screen tiles, and the worker threads colour the tiles
/// only once the commands are flushed; a flush part-way through the frame lets them colour the first part while this
/// thread prepares the rest, instead of the two taking turns. A driver on a graphics card treats it as an early
/// submit. Found in the system's GL library; where it is not, nothing is flushed early.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged[Stdcall]<void> Fn = Find("glFlush");
    private static readonly delegate* unmanaged[Stdcall]<void> FinishFn = Find("glFinish");

    public static bool Available => Fn != null;

    public static void Flush()
    {
        if (Fn != null) Fn();
    }

    /// <summary>glFinish: waits until the GL has done everything handed to it (shaders compiled, pixels coloured).</summary>
    public static void Finish()
    {
        if (FinishFn != null) FinishFn();
    }

    private static delegate* unmanaged[Stdcall]<void> Find(string function)
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in libraries)
            if (NativeLibrary.TryLoad(name, out var handle) && NativeLibrary.TryGetExport(handle, function, out var fn))
                return (delegate* unmanaged[Stdcall]<void>)fn;
        return null;
    }
}
