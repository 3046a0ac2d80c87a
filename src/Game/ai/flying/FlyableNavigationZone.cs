using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Hosting;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A place birds fly in: a ground box whose perches belong to the zone, and a flying box. Zones whose flying
/// boxes meet are neighbours. The zone-finder worker sees only the zone's record.
public class FlyableNavigationZone : Behaviour
{
    // Main thread only: record to component, for the records the finders hand back.
    static readonly Dictionary<ZoneRecord, FlyableNavigationZone> owners = new();
    // The main thread's search snapshot.
    static readonly List<ZoneRecord> tempZones = new();

    [RunAtEngineStart]
    static void Forget()
    {
        ZoneRecord.Clear();
        owners.Clear();
    }

    /// The authored ground box: centre as an offset from the zone's position, half-size twice the world one.
    public Bounds bounds = new() { Center = Vector3.Zero, Extents = new Vector3(0.5f) };
    /// The authored flying box, likewise.
    public Bounds flyingBounds = new() { Center = Vector3.Zero, Extents = new Vector3(0.5f) };

    [Transient] public List<FlyableNavigationZone> connectedZones = new();
    [Transient] public List<BirdTarget> targets = new();
    readonly List<BirdTarget> tempTarget = new();
    ZoneRecord? record;

    /// The record the worker reads (null before the zone wakes).
    public ZoneRecord? Record => record;
    public FlyBox Bounds => record?.Ground ?? default;
    public FlyBox FlyingBounds => record?.Flying ?? default;
    public bool IsReady => record is not null && record.IsReady;

    /// The component of a record; null when the record is absent or its zone destroyed.
    public static FlyableNavigationZone? Of(ZoneRecord? r)
    {
        if (r is null || r.IsDestroyed) return null;
        return owners.TryGetValue(r, out var z) && z != null ? z : null;
    }

    /// The world boxes: centred on the zone's position plus the authored centre, half the authored half-size.
    public (FlyBox Ground, FlyBox Flying) CalculateBounds()
    {
        var p = Transform.Position;
        return (new FlyBox(p + bounds.Center, bounds.Extents / 2), new FlyBox(p + flyingBounds.Center, flyingBounds.Extents / 2));
    }

    protected override void OnWake()
    {
        var (ground, flying) = CalculateBounds();
        record = new ZoneRecord(ground, flying);
        owners[record] = this;
        ZoneRecord.Register(record);
    }

    protected override void OnStart()
    {
        var r = record!;
        r.Link(() =>
        {
            foreach (var perch in BirdTarget.Targets)
                if (perch != null && r.Ground.Contains(perch.Transform.Position)) targets.Add(perch);
        });
        foreach (var n in r.Connected)
            if (Of(n) is { } z) connectedZones.Add(z);
    }

    protected override void OnDestroyed()
    {
        if (record is null) return;
        record.IsDestroyed = true;
        ZoneRecord.Unregister(record);
        owners.Remove(record);
    }

    /// A random point of the flying box (scaler 1) or of its middle part (scaler 0.5), from the zone's position now.
    public Vector3 GetRandom(float scaler)
    {
        float x = CreatureDice.Range(-1, 1), y = CreatureDice.Range(-1, 1), z = CreatureDice.Range(-1, 1);
        var h = flyingBounds.Extents;
        return Transform.Position + flyingBounds.Center + new Vector3(x * h.X, y * h.Y, z * h.Z) * 0.5f * scaler;
    }

    public Vector3 RandomPosition => GetRandom(1);
    public Vector3 HalfSizedRandomPosition => GetRandom(0.5f);

    /// A neighbour chosen uniformly; null when there is none.
    public FlyableNavigationZone? RandomNearest
    {
        get
        {
            connectedZones.RemoveAll(z => z == null);
            return connectedZones.Count == 0 ? null : connectedZones[CreatureDice.Index(connectedZones.Count)];
        }
    }

    public Vector3 RandomPositionInClosest
    {
        get
        {
            var n = RandomNearest;
            return n != null ? n!.RandomPosition : RandomPosition;
        }
    }

    /// A free perch of the zone away from repellers, chosen uniformly; null when there is none.
    public BirdTarget? RandomTarget
    {
        get
        {
            if (targets.Count == 0) return null;
            tempTarget.Clear();
            foreach (var t in targets)
                if (t != null && t.UsedBy == null && !t.HasRepellerNearby) tempTarget.Add(t);
            if (tempTarget.Count == 0) return null;
            var pick = tempTarget[CreatureDice.Index(tempTarget.Count)];
            tempTarget.Clear();
            return pick;
        }
    }

    public float DistanceTo(Vector3 position) => record is null ? float.MaxValue : record.DistanceTo(position);

    /// The zone for a point, searched on the main thread; null when no zone is ready.
    public static FlyableNavigationZone? GetZoneForPosition(Vector3 position) => Of(ZoneRecord.GetZoneForPosition(position, tempZones));

    /// Fills the list with the zones that contain the point, in wake order.
    public static void FetchZonesForPosition(Vector3 position, List<FlyableNavigationZone> zonesToAdd)
    {
        zonesToAdd.Clear();
        ZoneRecord.FetchZonesForPosition(position, tempZones);
        foreach (var r in tempZones)
            if (Of(r) is { } z) zonesToAdd.Add(z);
        tempZones.Clear();
    }
}
