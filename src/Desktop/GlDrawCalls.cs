using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ironshift.Desktop;

/// <summary>
/// Counts the draw calls the GL itself receives: the 3D pass, the sky, the particles and every quad and glyph
/// batch of the interface alike. The window library reaches the GL through a table of function pointers it fills
/// when the window opens; the four drawing entries of that table are pointed at counters that call on to the GL's
/// own functions. Where the table cannot be found (another build of the library), <see cref="Installed"/> stays
/// false and the renderer's own count stands in.
/// </summary>
internal static unsafe class GlDrawCalls
{
    private static delegate* unmanaged<uint, int, int, void> _drawArrays;
    private static delegate* unmanaged<uint, int, uint, void*, void> _drawElements;
    private static delegate* unmanaged<uint, int, int, int, void> _drawArraysInstanced;
    private static delegate* unmanaged<uint, int, uint, void*, int, void> _drawElementsInstanced;

    private static long _calls;

    /// <summary>Draw calls the GL has received since the counters were put in place.</summary>
    public static long Total => _calls;

    public static bool Installed { get; private set; }

    /// <summary>After the window (and its GL) exists; once per process (later calls do nothing).</summary>
    public static bool Install()
    {
        if (Installed) return true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return false;
        if (!TryEntry(library, "glad_glDrawArrays", out var arrays) || !TryEntry(library, "glad_glDrawElements", out var elements)
            || !TryEntry(library, "glad_glDrawArraysInstanced", out var arraysInstanced)
            || !TryEntry(library, "glad_glDrawElementsInstanced", out var elementsInstanced))
            return false;
        _drawArrays = (delegate* unmanaged<uint, int, int, void>)*arrays;
        _drawElements = (delegate* unmanaged<uint, int, uint, void*, void>)*elements;
        _drawArraysInstanced = (delegate* unmanaged<uint, int, int, int, void>)*arraysInstanced;
        _drawElementsInstanced = (delegate* unmanaged<uint, int, uint, void*, int, void>)*elementsInstanced;
        *arrays = (nint)(delegate* unmanaged<uint, int, int, void>)&DrawArrays;
        *elements = (nint)(delegate* unmanaged<uint, int, uint, void*, void>)&DrawElements;
        if (_drawArraysInstanced != null) *arraysInstanced = (nint)(delegate* unmanaged<uint, int, int, int, void>)&DrawArraysInstanced;
        if (_drawElementsInstanced != null) *elementsInstanced = (nint)(delegate* unmanaged<uint, int, uint, void*, int, void>)&DrawElementsInstanced;
        Installed = true;
        return true;
    }

    /// <summary>An entry of the table, found only when it already holds the GL's function.</summary>
    private static bool TryEntry(nint library, string name, out nint* entry)
    {
        entry = NativeLibrary.TryGetExport(library, name, out var address) ? (nint*)address : null;
        return entry != null && (*entry != 0 || name.Contains("Instanced", StringComparison.Ordinal));
    }

    [UnmanagedCallersOnly]
    private static void DrawArrays(uint mode, int first, int count)
    {
        _calls++;
        _drawArrays(mode, first, count);
    }

    [UnmanagedCallersOnly]
    private static void DrawElements(uint mode, int count, uint type, void* indices)
    {
        _calls++;
        _drawElements(mode, count, type, indices);
    }

    [UnmanagedCallersOnly]
    private static void DrawArraysInstanced(uint mode, int first, int count, int instances)
    {
        _calls++;
        _drawArraysInstanced(mode, first, count, instances);
    }

    [UnmanagedCallersOnly]
    private static void DrawElementsInstanced(uint mode, int count, uint type, void* indices, int instances)
    {
        _calls++;
        _drawElementsInstanced(mode, count, type, indices, instances);
    }
}
