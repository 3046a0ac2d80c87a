using System.Numerics;

namespace Fallow.Game;

/// What the zone-finder worker knows of a flying zone: plain data only, shared between the main thread and the
/// worker. The world boxes are written once before the record is registered; the links are written under the
/// registry lock before the ready flag is published.
public sealed class ZoneRecord
{
    /// The world ground box (its perches) and the world flying box.
    public readonly FlyBox Ground, Flying;
    /// The neighbour zones, whose flying boxes meet this one's.
    public readonly List<ZoneRecord> Connected = new();

    int ready, destroyed;

    public ZoneRecord(FlyBox ground, FlyBox flying)
    {
        Ground = ground;
        Flying = flying;
    }

    /// Published with release, read with acquire: a ready record's links are complete.
    public bool IsReady
    {
        get => Volatile.Read(ref ready) != 0;
        internal set => Volatile.Write(ref ready, value ? 1 : 0);
    }

    /// Set when the zone's scene object is destroyed; such a record reads as absent to its holders.
    public bool IsDestroyed
    {
        get => Volatile.Read(ref destroyed) != 0;
        internal set => Volatile.Write(ref destroyed, value ? 1 : 0);
    }

    /// The squared distance used to pick a zone: to the flying box, or to the ground box when nearer and the
    /// point is not already close to the flying box.
    public float DistanceTo(Vector3 position)
    {
        float df = Flying.SqrDistance(position);
        return df < 0.2f ? df : MathF.Min(df, Ground.SqrDistance(position));
    }

    // ---- the registry

    /// The lock of the zone registry.
    public static readonly object ZonesListLock = new();
    static readonly List<ZoneRecord> zones = new();

    /// Every registered zone, in wake order (a copy; the registry itself stays behind its lock).
    public static List<ZoneRecord> Snapshot()
    {
        lock (ZonesListLock) return new List<ZoneRecord>(zones);
    }

    internal static void Register(ZoneRecord r)
    {
        lock (ZonesListLock) zones.Add(r);
    }

    internal static void Unregister(ZoneRecord r)
    {
        lock (ZonesListLock) zones.Remove(r);
    }

    internal static void Clear()
    {
        lock (ZonesListLock) zones.Clear();
    }

    /// Links a starting zone with every other registered zone whose flying box meets its own, under the lock,
    /// then calls back (still under the lock) to let the owner collect its perches.
    internal void Link(Action collect)
    {
        lock (ZonesListLock)
        {
            foreach (var other in zones)
                if (other != this && other.Flying.Intersects(Flying)) Connected.Add(other);
            collect();
        }
        IsReady = true;
    }

    /// The zone for a point: the first ready zone within 0.1 (squared), else the nearest, the earlier on a tie;
    /// null when no zone is ready. The snapshot list belongs to the calling thread.
    public static ZoneRecord? GetZoneForPosition(Vector3 position, List<ZoneRecord> snapshot)
    {
        snapshot.Clear();
        lock (ZonesListLock) snapshot.AddRange(zones);
        ZoneRecord? best = null;
        float bestDistance = float.MaxValue;
        foreach (var z in snapshot)
        {
            if (!z.IsReady) continue;
            float d = z.DistanceTo(position);
            if (d < 0.1f) { best = z; break; }
            if (d < bestDistance) { best = z; bestDistance = d; }
        }
        snapshot.Clear();
        return best;
    }

    /// Fills the list with the ready zones whose flying or ground box lies within 0.1 (squared) of the point.
    public static void FetchZonesForPosition(Vector3 position, List<ZoneRecord> zonesToAdd)
    {
        zonesToAdd.Clear();
        lock (ZonesListLock)
            foreach (var z in zones)
                if (z.IsReady && MathF.Min(z.Flying.SqrDistance(position), z.Ground.SqrDistance(position)) < 0.1f)
                    zonesToAdd.Add(z);
    }
}
