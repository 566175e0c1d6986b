using System.Runtime;
using System.Runtime.InteropServices;
using Siegeward.Engine.Services;

namespace Siegeward.Desktop;

/// <summary>
/// Gives memory back once the art is on the GPU: the decoded pages the upload copied are garbage by then, and glibc
/// keeps the native buffers it freed (decoding, texture staging) unless asked. Without this every rebuild of the art
/// after a resize leaves its pages behind and the process grows.
/// </summary>
public static partial class MemoryTrim
{
    private const int MallocMmapThreshold = -3;
    private const int MallocArenaMax = -8;

    /// <summary>
    /// Before the window opens: big native buffers (texture pages in a software GL, decoding) get pages of their own
    /// that go back to the system when freed, instead of glibc raising its threshold after the first such free and
    /// serving later pages from heaps that only grow; and the driver's threads share two heaps, not one each.
    /// </summary>
    public static void ConfigureAllocator()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = MallOpt(MallocMmapThreshold, 256 * 1024);
            _ = MallOpt(MallocArenaMax, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its own allocator decides.
        }
    }

    public static void AfterArtUpload()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (OperatingSystem.IsLinux())
        {
            try
            {
                _ = MallocTrim(0);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Not glibc (musl, say): nothing to trim through this door.
            }
        }

        var gc = GC.GetGCMemoryInfo();
        Log.Message($"Memory after the art upload: resident {Environment.WorkingSet / 1048576} MiB, managed heap {gc.HeapSizeBytes / 1048576} MiB ({gc.TotalCommittedBytes / 1048576} MiB committed).");
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
