using System.Runtime.InteropServices;

namespace Gridfall.Engine;

public sealed partial class WindowHost
{
    // glibc's mallopt parameters (malloc.h).
    private const int MallocTrimThreshold = -1;
    private const int MallocTopPad = -2;
    private const int MallocMmapThreshold = -3;

    private static int s_heapSettled;

    /// <summary>
    /// Holds off the C heap's trimming on Linux, once per process. The software renderer frees and takes back
    /// megabytes of C heap every frame; with glibc's defaults each free at the top of the heap hands the pages
    /// back to the kernel (a <c>brk</c>) and the next frame faults them in again, dozens of times a frame. A trim
    /// threshold and top pad far above a frame's churn, and a fixed mmap threshold (which also stops glibc from
    /// moving it), keep those pages in the process: its resident size stays at its high-water mark instead.
    /// </summary>
    private static void SettleHeap()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref s_heapSettled, 1) != 0) return;
        try
        {
            Mallopt(MallocTrimThreshold, 512 << 20);
            Mallopt(MallocTopPad, 64 << 20);
            Mallopt(MallocMmapThreshold, 32 << 20);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl has no such knobs): its own heap policy stands.
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);
}
