using System.Runtime.InteropServices;

namespace Hueline.Desktop;

/// <summary>
/// What the C heap (glibc's malloc) holds, and a way to hand its free pages back. The GL driver
/// (software GL on a machine without a GPU), the font rasteriser and the sound mixer allocate
/// there from threads of their own; freed blocks stay with the process unless trimmed.
/// Where there is no glibc, every call does nothing.
/// </summary>
public static unsafe class CHeap
{
    private static readonly bool glibc = OperatingSystem.IsLinux() && Probe();

    // glibc's struct mallinfo2: ten size_t fields.
    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    private static delegate* unmanaged[Cdecl]<int, int> trim;
    private static delegate* unmanaged[Cdecl]<MallInfo2> info;
    private static delegate* unmanaged[Cdecl]<int, int, int> option;

    private static bool Probe()
    {
        if (!NativeLibrary.TryLoad("libc.so.6", out var lib)) return false;
        if (NativeLibrary.TryGetExport(lib, "malloc_trim", out var t)) trim = (delegate* unmanaged[Cdecl]<int, int>)t;
        if (NativeLibrary.TryGetExport(lib, "mallinfo2", out var i)) info = (delegate* unmanaged[Cdecl]<MallInfo2>)i;
        if (NativeLibrary.TryGetExport(lib, "mallopt", out var o)) option = (delegate* unmanaged[Cdecl]<int, int, int>)o;
        return trim != null;
    }

    /// <summary>Gives the free pages of every malloc arena back to the system; a few milliseconds.</summary>
    public static void Trim()
    {
        if (glibc && trim != null) trim(0);
    }

    /// <summary>The size from which a block gets pages of its own (returned to the system when freed).</summary>
    public const int OwnPagesFrom = 256 * 1024;

    /// <summary>
    /// Gives every block from <see cref="OwnPagesFrom"/> up pages of its own, for the whole run.
    /// By default malloc raises that bound to the largest block freed so far (up to 32 MiB), so
    /// after the first window resize or font rebuild the window buffers, textures and atlases
    /// come from the heap, and what they leave free there stays with the process.
    /// </summary>
    public static bool MapLargeBlocks()
    {
        const int MmapThreshold = -3;   // M_MMAP_THRESHOLD; setting it also ends the raising
        return glibc && option != null && option(MmapThreshold, OwnPagesFrom) == 1;
    }

    /// <summary>Bytes in use and bytes free but kept by malloc (main heap, arenas and large blocks); zeros without glibc.</summary>
    public static (long inUse, long free) Heap()
    {
        if (!glibc || info == null) return (0, 0);
        var m = info();
        return ((long)(m.uordblks + m.hblkhd), (long)m.fordblks);
    }

    /// <summary>Bytes in blocks that have pages of their own; 0 without glibc.</summary>
    public static long MappedBytes() => glibc && info != null ? (long)info().hblkhd : 0;
}
