using System.Reflection;
using System.Runtime.InteropServices;

namespace Skyway.Desktop.Rendering;

/// <summary>
/// Hands the frame to GL in parts. A software GL (Mesa's llvmpipe, which is what a machine without a graphics
/// card has) sorts each draw's triangles into screen tiles on the calling thread and only colours pixels, on its
/// worker threads, once the work is flushed: with one flush per frame at the swap the two never overlap. Flushing
/// every few thousand triangles lets the workers colour one part while this thread sorts the next. A hardware
/// driver is left alone.
/// </summary>
internal static unsafe class GlFlush
{
    /// <summary>Triangles handed over between flushes; a draw is never split.</summary>
    public const int TrianglesPerFlush = 3000;

    static readonly delegate* unmanaged<void> flush;
    static readonly delegate* unmanaged<uint, byte*> getString;
    static bool? enabled;
    static int pending;

    static GlFlush()
    {
        if (!TryLoad(out var lib)) return;
        if (NativeLibrary.TryGetExport(lib, "glFlush", out var f)) flush = (delegate* unmanaged<void>)f;
        if (NativeLibrary.TryGetExport(lib, "glGetString", out var g)) getString = (delegate* unmanaged<uint, byte*>)g;
    }

    static bool TryLoad(out IntPtr lib)
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, Assembly.GetExecutingAssembly(), null, out lib)) return true;
        lib = IntPtr.Zero;
        return false;
    }

    /// <summary>Whether the current context renders in software; asked once, with the context current.</summary>
    public static bool Enabled => enabled ??= IsSoftware();

    static bool IsSoftware()
    {
        if (flush == null || getString == null) return false;
        const uint GlRenderer = 0x1F01;
        var name = Marshal.PtrToStringAnsi((IntPtr)getString(GlRenderer)) ?? "";
        return name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("swrast", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Counts a draw's triangles and flushes once enough have gathered.</summary>
    public static void After(int triangles)
    {
        pending += triangles;
        if (pending >= TrianglesPerFlush) Now();
    }

    /// <summary>Flushes what was drawn so far (a pass ends).</summary>
    public static void Now()
    {
        if (pending == 0) return;
        pending = 0;
        if (Enabled) flush();
    }
}
