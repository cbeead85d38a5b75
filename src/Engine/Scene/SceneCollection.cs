using System.Diagnostics;
using System.Runtime;

namespace Gridfall.Engine;

/// <summary>
/// Where a scene load meets the collector. A large scene is built in one go: left to itself, the collector
/// runs in the middle of that build and again soon after, and each time copies what has just been built, the
/// whole new scene, as it is all alive (tens of milliseconds for a 99 × 99 arena). So right after the old scene
/// is destroyed, while it is all garbage and nothing new is made yet, one collection runs, and the new build
/// runs in a no-collection region big enough for it and for a long stretch of play after it. The next unload
/// ends the region and the cycle begins again: a scene that lives until the next load is never copied at all.
/// </summary>
/// <remarks>
/// A load at once takes a young collection: about a millisecond once the process has run a few loads, but a
/// young collection takes whatever older objects point at as alive, and early on (the long-lived storage the
/// scene's objects were registered in, garbage promoted by an earlier collection) that keeps most of the
/// unloaded scene and copies it, 20 to 60 ms. A load cut into slices (the window's, see <see cref="LoadSlices"/>)
/// takes a full collection that moves nothing, in the background, which frees the whole scene every time; the
/// window stays polled while it runs and its pauses are a millisecond or two. The region is process-wide; when
/// something else already holds one, or the runtime refuses it, loads go on exactly as without it. Should play
/// outlast the region's room, the collector simply runs as it otherwise would.
/// </remarks>
internal static class SceneCollection
{
    /// <summary>Objects an unloaded scene had for the collection to be worth its millisecond.</summary>
    internal const int LargeScene = 2000;

    /// <summary>
    /// What the build and the play after it may allocate before the collector may run again. A 99 × 99 arena's
    /// load takes about 25 MB; steady play a few kilobytes a frame at most.
    /// </summary>
    internal const long RegionBytes = 128L << 20;

    // Runtimes on other threads (tests) may load scenes at the same time; the region is the process's.
    private static readonly object s_lock = new();

    // The region this class opened, so that one opened by someone else is never ended here.
    private static bool s_opened;

    /// <summary>How long a load waits at most for a collection in the background before it goes on.</summary>
    private static readonly TimeSpan BackgroundWait = TimeSpan.FromMilliseconds(250);

    /// <summary>
    /// Right after a large scene is destroyed and before the next is built. With <paramref name="slices"/> cutting
    /// the load, the collection runs in the background while the slices' gaps keep the window polled.
    /// </summary>
    internal static void BetweenScenes(LoadSlices? slices = null)
    {
        lock (s_lock)
        {
            EndRegion();
            if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) return;
            if (slices is { Loading: true }) CollectInBackground(slices);
            else GC.Collect(0, GCCollectionMode.Forced, blocking: true);

            try
            {
                // Without a full blocking collection: the one above has just made the room.
                s_opened = GC.TryStartNoGCRegion(RegionBytes, disallowFullBlockingGC: true);
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentOutOfRangeException)
            {
                s_opened = false;
            }
        }
    }

    /// <summary>
    /// Asks for a full collection in the background and waits, in the load's gaps, until it is over. Where the
    /// runtime has no background collections it collects at once; one that outlasts <see cref="BackgroundWait"/>
    /// is left to finish.
    /// </summary>
    private static void CollectInBackground(LoadSlices slices)
    {
        long before = GC.GetGCMemoryInfo(GCKind.Background).Index;
        long blockingBefore = GC.GetGCMemoryInfo(GCKind.FullBlocking).Index;
        // Starting it holds the thread a millisecond or two: at the start of a slice rather than at a full one's end.
        slices.BeforeUncut();
        GC.Collect(2, GCCollectionMode.Forced, blocking: false, compacting: false);
        if (GC.GetGCMemoryInfo(GCKind.FullBlocking).Index != blockingBefore) return;
        long deadline = Stopwatch.GetTimestamp() + (long)(BackgroundWait.TotalSeconds * Stopwatch.Frequency);
        while (GC.GetGCMemoryInfo(GCKind.Background).Index == before && Stopwatch.GetTimestamp() < deadline) slices.Wait();
    }

    private static void EndRegion()
    {
        if (!s_opened) return;
        s_opened = false;
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // The region had already ended (a collection was induced or its room ran out).
        }
    }
}
