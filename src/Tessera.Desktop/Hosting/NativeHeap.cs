using System.Runtime.InteropServices;

namespace Tessera.Desktop.Hosting;

/// <summary>
/// The C library's allocator, on glibc. Start-up makes and drops several MiB of native buffers on worker threads
/// (glyph bitmaps and atlases) and on the window's (the rasteriser compiling its shaders); glibc keeps freed memory
/// resident in each thread's arena, and once a large buffer was freed it keeps later ones of that size in the arenas
/// too. Elsewhere, or where the calls are missing, nothing is done.
/// </summary>
internal static partial class NativeHeap
{
    /// <summary>mallopt's parameter of the size from which a buffer gets pages of its own (given back when freed).</summary>
    private const int MmapThreshold = -3;

    /// <summary>glibc's default threshold; setting it keeps it from growing to the size of the largest buffer freed.</summary>
    private const int MmapThresholdBytes = 128 * 1024;

    private static bool available = OperatingSystem.IsLinux();

    /// <summary>mallopt's parameter of the most arenas threads may spread over.</summary>
    private const int ArenaMax = -8;

    /// <summary>
    /// Large buffers always get pages of their own, returned when they are freed; and every thread allocates from
    /// the one arena (glibc would give each new thread an arena of its own, and the workers' small leftovers of
    /// start-up pin pages in each; the rasteriser's threads hardly allocate once running). Call before the window
    /// opens.
    /// </summary>
    public static void KeepLargeBuffersApart() => Call(() => Mallopt(MmapThreshold, MmapThresholdBytes) & Mallopt(ArenaMax, 1));

    /// <summary>Gives the free memory of every arena back to the system (once start-up's buffers are freed).</summary>
    public static void GiveBackFreeMemory() => Call(() => MallocTrim(0));

    private static void Call(Func<int> call)
    {
        if (!available)
        {
            return;
        }

        try
        {
            call();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            available = false;
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
