namespace Fallow.Engine.Platform;

/// The system's memory as the game sees it, and its low-memory notice: raised once when free memory falls
/// under the threshold (checked every few seconds of real time), again only after it has risen above it.
public static class SystemMemory
{
    const double CheckInterval = 2;
    static double nextCheck;
    static bool low;
    static int seenCollections = -1;
    static long lastFree = -1;

    /// Free memory under this many megabytes counts as low.
    public static int LowThresholdMegabytes { get; set; } = 256;

    /// Raised on the main thread when memory runs low.
    public static event Action? LowMemory;

    /// Memory the machine still has free, in megabytes, as of the last garbage collection; -1 before the
    /// first one (nothing is known yet).
    public static long FreeMegabytes
    {
        get
        {
            var info = GC.GetGCMemoryInfo();
            if (info.TotalAvailableMemoryBytes <= 0 || info.Index == 0) return -1;
            return Math.Max(0, info.TotalAvailableMemoryBytes - info.MemoryLoadBytes) / (1024 * 1024);
        }
    }

    /// Sends the notice now (tests; hosts that hear it from the system).
    public static void RaiseLowMemory()
    {
        var h = LowMemory;
        if (h is null) return;
        foreach (Action a in h.GetInvocationList())
        {
            try { a(); } catch (Exception e) { Log.Error($"Low-memory listener failed: {e}"); }
        }
    }

    internal static void Poll(double realNow)
    {
        if (realNow < nextCheck) return;
        nextCheck = realNow + CheckInterval;
        // the figures change only with a collection, and reading them allocates
        int collections = GC.CollectionCount(0);
        if (collections != seenCollections) { seenCollections = collections; lastFree = FreeMegabytes; }
        long free = lastFree;
        bool now = free >= 0 && free < LowThresholdMegabytes;
        if (now && !low) RaiseLowMemory();
        low = now;
    }

    internal static void Reset() { nextCheck = 0; low = false; seenCollections = -1; }
}
