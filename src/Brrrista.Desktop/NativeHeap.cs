using System.Runtime.InteropServices;

namespace Brrrista.Desktop;

/// <summary>
/// How glibc's allocator holds the memory of the native side (the GL driver's textures, Skia's pictures):
/// without a word it keeps a heap per drawing thread and, after the first large block is freed, puts
/// later large blocks inside its heaps, where freed ones stay with the process. Elsewhere it does nothing.
/// </summary>
internal static partial class NativeHeap
{
    const int M_TRIM_THRESHOLD = -1;
    const int M_MMAP_THRESHOLD = -3;
    const int M_ARENA_MAX = -8;

    /// <summary>Blocks from this size on are mapped apart and go back to the system when freed.</summary>
    const int LargeBlock = 256 * 1024;

    /// <summary>Set once, before the threads that draw start: few heaps, and large blocks kept apart.</summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = mallopt(M_ARENA_MAX, 2);
            _ = mallopt(M_MMAP_THRESHOLD, LargeBlock);
            _ = mallopt(M_TRIM_THRESHOLD, LargeBlock);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its own ways stand.
        }
    }

    /// <summary>Gives the free memory at the end of the heaps back to the system (after a scene was built and the last one let go).</summary>
    public static void GiveBackFreed()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
