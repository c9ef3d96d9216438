using System.Runtime.InteropServices;

namespace Ironshift.Desktop;

/// <summary>
/// glFinish, which raylib does not offer: waits until the GL has done everything handed to it (shaders compiled,
/// pixels coloured). Found in the system's GL library; where it is not, nothing waits.
/// </summary>
internal static unsafe class GlFinish
{
    private static readonly delegate* unmanaged[Stdcall]<void> FinishFn = Find("glFinish");

    public static void Wait()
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
