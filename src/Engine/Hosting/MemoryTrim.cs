using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Hands memory the window no longer uses back to the system. Two kinds build up while the game runs: large buffers
/// left by a new screen's first frames (atlases, lists, sound), which only a compacting collection returns, and the
/// C heap's free blocks, which the software renderer's per-frame buffers leave spread over its thread arenas and which
/// glibc keeps (the resident size crept up by some megabytes a minute at rest until it was told to let them go).
/// </summary>
static partial class MemoryTrim
{
    const double NativeEverySeconds = 30;
    static double nextNative;
    static bool nativeMissing;

    /// <summary>One compacting collection, large objects included, that gives free space back.</summary>
    public static void AfterSceneChange()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        ReturnNativeFreeMemory();
    }

    /// <summary>
    /// Every half minute of real time, a young collection and the C heap's free blocks going back. At rest the game
    /// still allocates a few kilobytes a second (clock texts, socket pings); with the young budget this machine gets,
    /// no collection would come for the better part of an hour, and every one of those allocations would touch a fresh
    /// page, so the resident size rose steadily. Collected often, the young objects keep reusing the same pages.
    /// </summary>
    public static void Tick(double realTime)
    {
        if (realTime < nextNative) return;
        nextNative = realTime + NativeEverySeconds;
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        ReturnNativeFreeMemory();
    }

    /// <summary>The resident size and the managed heap by generation, for the memory log line.</summary>
    public static string Describe()
    {
        long rss = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) { rss = long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim()) / 1024; break; }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        var info = GC.GetGCMemoryInfo(GCKind.Any);
        var g = info.GenerationInfo;
        static long Mb(long b) => b / (1024 * 1024);
        return $"memory: resident {rss} MB; managed {Mb(GC.GetTotalMemory(false))} MB, committed {Mb(info.TotalCommittedBytes)} MB, " +
            $"after the last collection gen0 {Mb(g[0].SizeAfterBytes)} gen1 {Mb(g[1].SizeAfterBytes)} gen2 {Mb(g[2].SizeAfterBytes)} " +
            $"large {Mb(g[3].SizeAfterBytes)} pinned {Mb(g[4].SizeAfterBytes)} MB, fragmented {Mb(info.FragmentedBytes)} MB; " +
            $"collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}{NativeHeap()}";
    }

    /// <summary>The C heap's blocks in use and free (all arenas) and its own large mappings, where glibc says.</summary>
    static string NativeHeap()
    {
        if (nativeMissing || !OperatingSystem.IsLinux()) return "";
        try
        {
            var m = MallInfo2();
            static long Mb(nuint b) => (long)(b / (1024 * 1024));
            return $"; C heap in use {Mb(m.uordblks)} MB, free {Mb(m.fordblks)} MB, mapped {Mb(m.hblkhd)} MB";
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return ""; }
    }

    [StructLayout(LayoutKind.Sequential)]
    struct MallInfo
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo MallInfo2();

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

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
