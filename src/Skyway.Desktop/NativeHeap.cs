using System.Runtime.InteropServices;

namespace Skyway.Desktop;

/// <summary>
/// The C library's allocator keeps freed blocks for reuse and rarely gives them back: after a scene has gone (its
/// textures and buffers freed by software GL), asking it to trim hands the pages it no longer needs to the system.
/// </summary>
internal static partial class NativeHeap
{
    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    static bool unavailable;

    /// <summary>Trims glibc's heaps; does nothing where the C library has no such call (musl, other systems).</summary>
    public static void Trim()
    {
        if (unavailable) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { unavailable = true; }
    }
}
