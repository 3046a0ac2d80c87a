using System.Numerics;
using Fallow.Engine.Platform;

namespace Fallow.Game;

/// The shared part of a zone finder: the creature's position (written by the main thread once a frame), the
/// zone found for it and the zones containing it (written by the worker). Plain data only.
public sealed class FinderRecord
{
    /// Guards `position` and the writing of the zone.
    public readonly object PositionLock = new();
    /// Guards the list of containing zones.
    public readonly object ZonesLock = new();

    Vector3 position;
    ZoneRecord? zone;
    readonly List<ZoneRecord> zones = new();

    public Vector3 Position
    {
        get { lock (PositionLock) return position; }
        set { lock (PositionLock) position = value; }
    }

    /// The zone of the last pass: a single reference replaced whole, read without a lock.
    public ZoneRecord? Zone => Volatile.Read(ref zone);

    /// Clears the list and appends the containing zones of the last pass, in order.
    public void CopyZones(List<ZoneRecord> list)
    {
        lock (ZonesLock)
        {
            list.Clear();
            list.AddRange(zones);
        }
    }

    /// One refresh, on the worker: position lock, then the zone search, then the zone-list lock.
    internal void UpdateZones(List<ZoneRecord> snapshot)
    {
        lock (PositionLock)
        {
            Volatile.Write(ref zone, ZoneRecord.GetZoneForPosition(position, snapshot));
            lock (ZonesLock) ZoneRecord.FetchZonesForPosition(position, zones);
        }
    }
}

/// The zone-finder worker: one background thread per process that refreshes every finder about ten times a
/// second. It reads and writes only records, never an engine object.
public static class ZoneWorker
{
    public const int PassInterval = 100;
    public const string ThreadName = "Zone finder";

    /// The lock of the finder list.
    public static readonly object LockObject = new();
    static readonly List<FinderRecord> finders = new();
    // The worker's own search snapshot.
    static readonly List<ZoneRecord> workerSnapshot = new();
    static readonly object startLock = new();
    static Thread? thread;
    static volatile bool manual;
    static long passes;

    /// While set the thread skips its passes and callers run them with `RunPass` (deterministic tests). A seeded
    /// run skips them too: its finders run their passes on the game clock, so that the run repeats.
    public static bool Manual { get => manual; set => manual = value; }

    /// Whether the thread has been started.
    public static bool IsRunning => thread is not null;

    /// Passes completed by the thread since the process started.
    public static long Passes => Interlocked.Read(ref passes);

    /// Starts the thread once per process; it is never stopped or joined.
    public static void Start()
    {
        lock (startLock)
        {
            if (thread is not null) return;
            thread = new Thread(Loop) { IsBackground = true, Name = ThreadName };
            thread.Start();
        }
    }

    internal static void Add(FinderRecord f)
    {
        lock (LockObject) finders.Add(f);
    }

    internal static void Remove(FinderRecord f)
    {
        lock (LockObject) finders.Remove(f);
    }

    internal static void Clear()
    {
        lock (LockObject) finders.Clear();
    }

    static void Loop()
    {
        while (true)
        {
            if (!manual && !zu_MathUtility.Seeded)
            {
                try { Pass(workerSnapshot); }
                catch (Exception e) { Log.Error("Zone finder pass failed: " + e); }
                Interlocked.Increment(ref passes);
            }
            Thread.Sleep(PassInterval);
        }
    }

    /// One pass on the calling thread, as the worker runs it.
    public static void RunPass() => Pass(callerSnapshot);

    // The search snapshot of passes run by callers; used only under the finder list's lock, like the worker's.
    static readonly List<ZoneRecord> callerSnapshot = new();

    static void Pass(List<ZoneRecord> snapshot)
    {
        lock (LockObject)
            foreach (var f in finders) f.UpdateZones(snapshot);
    }
}
