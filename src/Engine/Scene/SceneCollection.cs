using System.Runtime;

namespace Gridfall.Engine;

/// <summary>
/// Where a scene load meets the collector. A large scene is built in one frame: left to itself, the collector
/// runs in the middle of that build and again soon after, and each time copies what has just been built, the
/// whole new scene, as it is all alive (tens of milliseconds for a 99 × 99 arena). So right after the old scene
/// is destroyed, while it is all garbage and nothing new is made yet, one young collection runs (about a
/// millisecond: almost nothing young is alive), and the new build runs in a no-collection region big enough for
/// it and for a long stretch of play after it. The next unload ends the region and the cycle begins again: a
/// scene that lives until the next load is never copied at all.
/// </summary>
/// <remarks>
/// The unloaded scene must really be garbage by then: the engine's lists let go of destroyed objects as the
/// unload ends, and game code keeping one in a large long-lived array (which the collector takes as alive in a
/// young collection) should empty it as its owner is destroyed. The region is process-wide; when something else
/// already holds one, or the runtime refuses it, loads go on exactly as without it. Should play outlast the
/// region's room, the collector simply runs as it otherwise would, copying the live scene once.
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

    /// <summary>Right after a large scene is destroyed and before the next is built.</summary>
    internal static void BetweenScenes()
    {
        lock (s_lock)
        {
            EndRegion();
            if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) return;
            GC.Collect(0, GCCollectionMode.Forced, blocking: true);
            try
            {
                // Without a full blocking collection: the young one above has just made the room.
                s_opened = GC.TryStartNoGCRegion(RegionBytes, disallowFullBlockingGC: true);
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentOutOfRangeException)
            {
                s_opened = false;
            }
        }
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
