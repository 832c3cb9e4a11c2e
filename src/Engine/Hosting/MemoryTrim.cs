using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Hands memory the window no longer uses back to the system. Two kinds build up while the game runs: large buffers
/// left by a new screen's first frames (atlases, lists, sound), which only a compacting collection returns, and the
/// C heap's free blocks, which the software renderer's per-frame buffers leave spread over its thread arenas and which
/// glibc keeps (the resident size crept up by some megabytes a minute at rest until it was told to let them go).
/// A third comes from the few bytes a frame still allocates: at rest nothing else collects, so the youngest
/// generation's budget (tens of megabytes on a large cache) fills page by page and the resident size climbs by the
/// allocation rate for many minutes; a young collection each half minute keeps it to a few hundred kilobytes.
/// </summary>
static partial class MemoryTrim
{
    const double NativeEverySeconds = 30;
    static double nextNative;
    static bool nativeMissing;

    const int ArenaMaxOption = -8; // glibc's M_ARENA_MAX
    const int Arenas = 2;

    /// <summary>
    /// Before the window opens: the software renderer's many threads would each get a C heap arena of their own, and
    /// blocks freed in one arena but spread over its pages are never handed back whole; two arenas shared by all
    /// threads kept the resident size flat at rest where one per thread let it creep up.
    /// </summary>
    public static void LimitArenas()
    {
        if (nativeMissing || !OperatingSystem.IsLinux()) return;
        try { MallOpt(ArenaMaxOption, Arenas); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { nativeMissing = true; }
    }

    /// <summary>One compacting collection, large objects included, that gives free space back.</summary>
    public static void AfterSceneChange()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        ReturnNativeFreeMemory();
    }

    /// <summary>Every half minute of real time, the youngest generation is collected and the C heap's free blocks go back.</summary>
    public static void Tick(double realTime)
    {
        if (realTime < nextNative) return;
        nextNative = realTime + NativeEverySeconds;
        // Cheap: what a frame leaves is nearly all garbage; allocation then starts again on the pages already in use.
        GC.Collect(0, GCCollectionMode.Forced, blocking: true, compacting: false);
        ReturnNativeFreeMemory();
    }

    static void ReturnNativeFreeMemory()
    {
        if (nativeMissing || !OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl has no malloc_trim): nothing to do.
            nativeMissing = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int option, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
