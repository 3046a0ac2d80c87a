using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Fallow.Engine.Physics;

// Triggers and contacts: found after each step, delivered to the behaviours once the world is settled.
internal sealed partial class PhysicsWorld
{
    enum EventKind { TriggerEnter, TriggerStay, TriggerExit, ContactBegin, ContactEnd }

    readonly struct PendingEvent
    {
        public readonly EventKind Kind;
        public readonly Collider Receiver;
        public readonly SceneObject? BodyObject;   // the receiver's rigid body object, when other than its own
        public readonly Collider Other;
        // a contact's figures: its Contact is made at delivery, and only for a listener
        public readonly Vector3 RelativeVelocity;
        public readonly int FirstPoint, PointCount;
        public readonly bool FlipNormals;

        public PendingEvent(EventKind kind, Collider receiver, SceneObject? bodyObject, Collider other)
        {
            Kind = kind; Receiver = receiver; Other = other; BodyObject = bodyObject;
        }

        public PendingEvent(EventKind kind, Collider receiver, Collider other, Vector3 relativeVelocity, int firstPoint, int pointCount, bool flip)
        {
            Kind = kind; Receiver = receiver; BodyObject = BodyObjectOf(receiver); Other = other;
            RelativeVelocity = relativeVelocity; FirstPoint = firstPoint; PointCount = pointCount; FlipNormals = flip;
        }
    }

    /// The rigid body's object of a collider when it is not the collider's own (it hears that collider too).
    static SceneObject? BodyObjectOf(Collider c)
    {
        var rb = c.attached;
        return rb != null && !ReferenceEquals(rb!.Object, c.Object) ? rb.Object : null;
    }

    /// A trigger overlap, with the body objects as they were when it was last seen, so that the exit reaches
    /// the same listeners as the enter even after a collider left its body.
    readonly struct TriggerPair
    {
        public readonly Collider A, B;
        public readonly SceneObject? ABody, BBody;
        public TriggerPair(Collider a, SceneObject? aBody, Collider b) { A = a; B = b; ABody = aBody; BBody = BodyObjectOf(b); }
        public bool Same(in TriggerPair p)
            => ReferenceEquals(A, p.A) && ReferenceEquals(B, p.B) && ReferenceEquals(ABody, p.ABody) && ReferenceEquals(BBody, p.BBody);
    }

    // A pair in the order it was found in a step: whether it was there the step before, and its map key.
    readonly struct FoundPair
    {
        public readonly long Key;
        public readonly TriggerPair Pair;
        public readonly bool Stayed;
        public FoundPair(long key, TriggerPair pair, bool stayed) { Key = key; Pair = pair; Stayed = stayed; }
    }

    // A live pair in the map: as last seen, and the step it was last seen in.
    struct LivePair
    {
        public TriggerPair Pair;
        public int Step;
    }

    // Room for a populated level's step from the start (every trigger pair makes two events a step while it
    // lasts): grown in play, the lists and maps copy themselves whenever a fight gathers more than ever before.
    // The first location's own people, its animals and their sensors came to nearly 500 trigger pairs at once.
    const int EventRoom = 2048, PairRoom = 1024;

    List<PendingEvent> pending = new(EventRoom), delivering = new(EventRoom);
    // the contact points of the pending and the delivered contact events (normals towards the first collider)
    List<ContactPoint> pendingPoints = new(EventRoom), deliveringPoints = new(EventRoom);

    // The trigger pairs of the last step, kept from step to step: a pair that stays is stamped with the new
    // step in place, and only those that begin or end are added or taken out. The lists hold them in the order
    // found, of the last step and of this one, which is the order of their events.
    readonly Dictionary<long, LivePair> triggerPairs = new(PairRoom);
    List<FoundPair> foundPairs = new(PairRoom), lastFoundPairs = new(PairRoom);
    int triggerStep;
    readonly List<Jitter2.Collision.IDynamicTreeProxy> candidates = new(PairRoom);

    // contact events recorded during the step (the library raises them on the stepping thread, even when it
    // steps on several: no lock)
    readonly struct RawContact
    {
        public readonly bool Begin; public readonly Arbiter Arbiter; public readonly ulong Key1, Key2;
        public RawContact(bool begin, Arbiter a, ulong k1, ulong k2) { Begin = begin; Arbiter = a; Key1 = k1; Key2 = k2; }
    }
    readonly List<RawContact> rawContacts = new(EventRoom);
    readonly Dictionary<long, int> contactCounts = new(EventRoom);
    readonly List<long> deadPairs = new(PairRoom);

    void ResetCallbacks()
    {
        pending.Clear(); delivering.Clear(); triggerPairs.Clear(); foundPairs.Clear(); lastFoundPairs.Clear();
        pendingPoints.Clear(); deliveringPoints.Clear();
        rawContacts.Clear();
        contactCounts.Clear();
    }

    void Subscribe(JBody b)
    {
        b.BeginCollide += a => Record(b, a, true);
        b.EndCollide += a => Record(b, a, false);
    }

    void Record(JBody from, Arbiter a, bool begin)
    {
        // both bodies raise the event; keep it once
        if (!ReferenceEquals(from, a.Body1)) return;
        ref var data = ref a.Handle.Data;
        rawContacts.Add(new RawContact(begin, a, data.Key.Key1, data.Key.Key2));
    }

    void BeginStepEvents() => rawContacts.Clear();

    void ProcessContacts()
    {
        if (rawContacts.Count == 0) return;
        foreach (var raw in rawContacts)
        {
            if (!OwnerOfKey(raw.Key1, out var a) || !OwnerOfKey(raw.Key2, out var b)) continue;
            if (!a.joined || !b.joined) continue;
            long key = PairKey(a, b);
            contactCounts.TryGetValue(key, out int n);
            if (raw.Begin)
            {
                contactCounts[key] = n + 1;
                if (n > 0) continue;
                a.contactPairs++; b.contactPairs++;
                int first = pendingPoints.Count;
                int count = ReadPoints(raw, a);
                var va = VelocityOf(a); var vb = VelocityOf(b);
                pending.Add(new PendingEvent(EventKind.ContactBegin, a, b, va - vb, first, count, false));
                pending.Add(new PendingEvent(EventKind.ContactBegin, b, a, vb - va, first, count, true));
            }
            else
            {
                if (n <= 0) continue;
                if (n > 1) { contactCounts[key] = n - 1; continue; }
                contactCounts.Remove(key);
                a.contactPairs--; b.contactPairs--;
                pending.Add(new PendingEvent(EventKind.ContactEnd, a, b, VelocityOf(a) - VelocityOf(b), 0, 0, false));
                pending.Add(new PendingEvent(EventKind.ContactEnd, b, a, VelocityOf(b) - VelocityOf(a), 0, 0, true));
            }
        }
        rawContacts.Clear();
    }

    static Vector3 VelocityOf(Collider c)
    {
        if (c.attached != null) return c.attached!.preStepVelocity;
        if (c is CharacterController cc) return cc.Velocity;
        return Vector3.Zero;
    }

    /// Adds the contact points of the arbiter, normals pointing towards collider a, to the pending points;
    /// gives how many.
    int ReadPoints(in RawContact raw, Collider a)
    {
        var arb = raw.Arbiter;
        ref var data = ref arb.Handle.Data;
        if (data.Key.Key1 != raw.Key1 || data.Key.Key2 != raw.Key2) return 0;
        var body1 = arb.Body1;
        bool aIsFirst = OwnerOfKey(raw.Key1, out var first) && ReferenceEquals(first, a);
        uint mask = data.UsageMask & 0xF;
        int k = 0;
        for (int i = 0; i < 4; i++)
        {
            if ((mask & (1u << i)) == 0) continue;
            var c = i switch { 0 => data.Contact0, 1 => data.Contact1, 2 => data.Contact2, _ => data.Contact3 };
            var p = (body1.Position + c.RelativePosition1).N();
            // the library's normal points from the first shape towards the second
            var n = c.Normal.N();
            pendingPoints.Add(new ContactPoint(p, aIsFirst ? -n : n));
            k++;
        }
        return k;
    }

    /// The contact a listener hears for a pending contact event.
    Contact MakeContact(in PendingEvent e)
        => new(e.Receiver, e.Other, e.RelativeVelocity, new ContactPoints(deliveringPoints, e.FirstPoint, e.PointCount, e.FlipNormals));

    /// Forgets the contacts of a collider leaving the world (its body and shapes are gone).
    void DropContacts(Collider c)
    {
        if (c.contactPairs <= 0) { c.contactPairs = 0; return; }
        var dead = deadPairs;
        dead.Clear();
        int id = c.InstanceId;
        foreach (var key in contactCounts.Keys)
            if ((int)(key >> 32) == id || (int)(uint)key == id) dead.Add(key);
        foreach (var k in dead) contactCounts.Remove(k);
        dead.Clear();
        c.contactPairs = 0;
    }

    // ---- triggers

    void UpdateTriggers()
    {
        int step = ++triggerStep;
        var found = foundPairs;
        found.Clear();
        int stayed = 0;
        for (int ti = 0; ti < triggers.Count; ti++)
        {
            var t = triggers[ti];
            if (!t.joined) continue;
            var tb = t.HostBody;
            if (tb is null || !BoxOf(t, out var box)) continue;
            var field = t is TerrainCollider tt ? tt.heightField : null;
            if (field is null && t.shapes.Count == 0) continue;
            // nothing in the walk below changes what holds the trigger, nor its layer, nor its shapes
            bool moves = t.Moves;
            var tBody = BodyObjectOf(t);
            int layer = t.Object.Layer;
            Candidates(box, moves);
            var shapes = t.shapes;
            foreach (var proxy in candidates)
            {
                // nearly every candidate is a collider's own shape, told by its exact type
                var placed = proxy as ColliderShape;
                var c = placed is not null ? placed.Owner : OwnerOf(proxy);
                // a destroyed collider counts as none, as the object comparison has it, without a call per candidate;
                // a still trigger's walk has left out the colliders that don't move
                if (c is null || c.IsDestroyed || ReferenceEquals(c, t) || !c.joined) continue;
                // MayTouch, with the trigger's layer read once (the collider is not the trigger: see above)
                if (!Layers.Collide(layer, c.Object.Layer) || Ignored(t, c)) continue;
                long key = PairKey(t, c);
                ref var live = ref CollectionsMarshal.GetValueRefOrNullRef(triggerPairs, key);
                bool known = !Unsafe.IsNullRef(ref live);
                // found already in this step (another shape of the collider, or the other side of two triggers)
                if (known && live.Step == step) continue;
                bool touching = false;
                if (proxy is HeightField hf)
                {
                    for (int k = 0; k < shapes.Count; k++)
                        if (hf.Overlaps(shapes[k], tb.Orientation, tb.Position)) { touching = true; break; }
                }
                else
                {
                    var cs = placed ?? (RigidBodyShape)proxy;
                    var cb = cs.RigidBody;
                    if (cb is null) continue;
                    if (field is not null) touching = field.Overlaps(cs, cb.Orientation, cb.Position);
                    else
                    {
                        var csBox = cs.WorldBoundingBox;
                        for (int k = 0; k < shapes.Count; k++)
                        {
                            var ts = shapes[k];
                            if (!JBoundingBox.Disjoint(ts.WorldBoundingBox, csBox) && Touching(ts, tb, cs, cb)) { touching = true; break; }
                        }
                    }
                }
                if (!touching) continue;
                var pair = new TriggerPair(t, tBody, c);
                // every pair in the map was seen at the last step or in this one; one that stays is most often
                // the same as it was, and is then left as it is
                if (known)
                {
                    if (!live.Pair.Same(pair)) live.Pair = pair;
                    live.Step = step; stayed++;
                }
                else triggerPairs.Add(key, new LivePair { Pair = pair, Step = step });
                found.Add(new FoundPair(key, pair, known));
            }
        }
        foreach (var f in found)
        {
            var kind = f.Stayed ? EventKind.TriggerStay : EventKind.TriggerEnter;
            pending.Add(new PendingEvent(kind, f.Pair.A, f.Pair.ABody, f.Pair.B));
            pending.Add(new PendingEvent(kind, f.Pair.B, f.Pair.BBody, f.Pair.A));
        }
        // the last step's pairs not found again ended: moved apart, disabled, deactivated or destroyed
        if (stayed < lastFoundPairs.Count)
            foreach (var f in lastFoundPairs)
            {
                if (triggerPairs[f.Key].Step == step) continue;
                triggerPairs.Remove(f.Key);
                pending.Add(new PendingEvent(EventKind.TriggerExit, f.Pair.A, f.Pair.ABody, f.Pair.B));
                pending.Add(new PendingEvent(EventKind.TriggerExit, f.Pair.B, f.Pair.BBody, f.Pair.A));
            }
        (foundPairs, lastFoundPairs) = (lastFoundPairs, foundPairs);
    }

    int[] walkStack = new int[256];

    /// The proxies whose boxes meet the trigger's box, in the order of the library's own box query (the same
    /// walk: a node's right child before its left, a leaf by its proxy's box). For a trigger that doesn't move,
    /// the proxies of colliders that don't move either are left out as they are met: they pair with nothing
    /// (the walk below would pass them over), and a static trigger's box often holds many static shapes.
    internal List<Jitter2.Collision.IDynamicTreeProxy> Candidates(in JBoundingBox box, bool moves)
    {
        candidates.Clear();
        var tree = Tree;
        int root = tree.Root;
        if (root == DynamicTree.NullNode) return candidates;
        var nodes = tree.Nodes;
        var query = new TreeBox(in box);
        var stack = walkStack;
        int top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            if (node.IsLeaf)
            {
                var proxy = node.Proxy!;
                // most leaves are colliders' own shapes: their box without a call through the interface
                var placed = proxy as ColliderShape;
                var proxyBox = placed is not null ? placed.WorldBoundingBox : proxy.WorldBoundingBox;
                if (JBoundingBox.Disjoint(in proxyBox, in box)) continue;
                if (!moves && (placed is not null ? placed.Owner : OwnerOf(proxy)) is { } owner && !owner.Moves) continue;
                candidates.Add(proxy);
                continue;
            }
            if (top + 2 > stack.Length) { Array.Resize(ref walkStack, stack.Length * 2); stack = walkStack; }
            int left = node.Left, right = node.Right;
            if (!TreeBox.Disjoint(in nodes[left].ExpandedBox, in query)) stack[top++] = left;
            if (!TreeBox.Disjoint(in nodes[right].ExpandedBox, in query)) stack[top++] = right;
        }
        return candidates;
    }

    // How far inside or outside a sphere trigger a shape's box must lie for the box alone to decide: well beyond
    // what the exact test's rounding could put on the other side, so that both always answer alike.
    internal const float SphereSure = 0.05f;

    /// Whether a trigger's shape touches another body's shape. A sensor's sphere is large (a turret's reaches
    /// 25 m) and most shapes in its box lie wholly inside or well outside it: the ball around the shape settles
    /// most of those, the shape's box at its pose more, and only the shapes near the surface take the exact test.
    /// A box trigger settles the balls wholly inside it or well outside the same way.
    internal static bool Touching(RigidBodyShape ts, JBody tb, RigidBodyShape cs, JBody cb)
    {
        if (ts is ColliderShape { OriginalShape: SphereShape sphere } s)
        {
            var centre = JVector.Transform(s.Translation, tb.Orientation) + tb.Position;
            float r = sphere.Radius;
            if (r > SphereSure)
            {
                // a sphere or a capsule (a hit box, a character's hearing or sight) by its distance from the centre
                if (Core(cs, cb, out var from, out var to, out float thick))
                {
                    var c = centre.N();
                    float d2 = (CapsuleTriangle.ClosestOnSegment(c, from.N(), to.N()) - c).LengthSquared();
                    float apart = r + thick + SphereSure, into = r + thick - SphereSure;
                    if (d2 > apart * apart) return false;
                    if (d2 < into * into) return true;
                }
                // a box (a crate, a part of a character) by the centre's distance from it, in the box's own space
                else if (InOwnBox(cs, cb, centre, out var local, out var size))
                {
                    float d2 = JVector.Max(JVector.Abs(local) - size, JVector.Zero).LengthSquared();
                    float apart = r + SphereSure, into = r - SphereSure;
                    if (d2 > apart * apart) return false;
                    if (d2 < into * into) return true;
                }
                // a ball is a few products where the box takes six turned support points
                else if (Ball(cs, cb, out var middle, out float reach))
                {
                    float d2 = (middle - centre).LengthSquared();
                    float beyond = r + SphereSure + reach, within = r - SphereSure - reach;
                    if (d2 > beyond * beyond) return false;
                    if (within > 0 && d2 < within * within) return true;
                }
                cs.CalculateBoundingBox(cb.Orientation, cb.Position, out var box);
                // the box's nearest and farthest points from the centre
                var near = JVector.Max(box.Min - centre, JVector.Max(centre - box.Max, JVector.Zero));
                var far = JVector.Max(JVector.Abs(box.Min - centre), JVector.Abs(box.Max - centre));
                if (near.LengthSquared() > (r + SphereSure) * (r + SphereSure)) return false;
                if (far.LengthSquared() < (r - SphereSure) * (r - SphereSure)) return true;
            }
        }
        else if (ts is ColliderShape { OriginalShape: BoxShape cube } zone)
        {
            var half = cube.Size * 0.5f;
            if (Core(cs, cb, out var from, out var to, out float thick))
            {
                // a sphere's or capsule's segment in the box's own space: apart beyond a face by more than its
                // radius, or an end well inside
                var a = InBox(from, tb, zone); var b = InBox(to, tb, zone);
                var gap = JVector.Max(JVector.Min(a, b) - half, -half - JVector.Max(a, b));
                if (MathF.Max(gap.X, MathF.Max(gap.Y, gap.Z)) > thick + SphereSure) return false;
                if (Inside(a, half, SphereSure) || Inside(b, half, SphereSure)) return true;
                if (a == b)
                {
                    // a sphere near an edge or a corner: its centre's distance from the box
                    float d2 = JVector.Max(JVector.Abs(a) - half, JVector.Zero).LengthSquared();
                    float apart = thick + SphereSure, into = thick - SphereSure;
                    if (d2 > apart * apart) return false;
                    if (into > 0 && d2 < into * into) return true;
                }
            }
            else if (Ball(cs, cb, out var middle, out float reach))
            {
                // a box trigger (a zone that a character stands in) by the same margin: the ball's centre in the
                // box's own space
                var local = InBox(middle, tb, zone);
                var outside = JVector.Max(JVector.Abs(local) - half, JVector.Zero);
                float margin = reach + SphereSure;
                if (outside.LengthSquared() > margin * margin) return false;
                if (Inside(local, half, margin)) return true;
            }
        }
        return Overlapping(ts, tb, cs, cb);
    }

    /// The segment and radius of a sphere or capsule placed on a body by a pure turn, at the body's pose (a
    /// sphere's segment is its centre); false for other shapes.
    static bool Core(RigidBodyShape shape, JBody body, out JVector from, out JVector to, out float radius)
    {
        from = to = JVector.Zero; radius = 0;
        if (shape is not ColliderShape placed) return false;
        var ori = body.Orientation;
        var middle = JVector.Transform(placed.Translation, ori) + body.Position;
        switch (placed.OriginalShape)
        {
            case SphereShape sphere:
                from = to = middle; radius = sphere.Radius;
                return true;
            case CapsuleShape capsule when placed.Turned(out var turn):
                // the library's capsule runs along its own y axis, its length between the ends' centres
                var half = JVector.Transform(new JVector(0, capsule.Length * 0.5f, 0), ori * turn);
                from = middle - half; to = middle + half; radius = capsule.Radius;
                return true;
            default:
                return false;
        }
    }

    /// A world point in a box's own space: off the body's pose and then off the box's place on the body
    /// (a turn).
    static JVector InBox(in JVector p, JBody body, ColliderShape box)
        => JVector.TransposedTransform(JVector.ConjugatedTransform(p - body.Position, body.Orientation) - box.Translation, box.Transformation);

    /// A world point in a box's own space and the box's half size, for a box bare on its body or placed on it by a
    /// pure turn; false for other shapes.
    static bool InOwnBox(RigidBodyShape shape, JBody body, in JVector p, out JVector local, out JVector half)
    {
        if (shape is ColliderShape { OriginalShape: BoxShape placedBox } placed && placed.Turned(out _))
        {
            local = InBox(p, body, placed);
            half = placedBox.Size * 0.5f;
            return true;
        }
        if (shape is BoxShape bare)
        {
            local = JVector.ConjugatedTransform(p - body.Position, body.Orientation);
            half = bare.Size * 0.5f;
            return true;
        }
        local = half = JVector.Zero;
        return false;
    }

    // Whether a point in a box's own space lies inside it deeper than the margin on every side.
    static bool Inside(in JVector p, in JVector half, float margin)
    {
        var depth = half - JVector.Abs(p);
        return MathF.Min(depth.X, MathF.Min(depth.Y, depth.Z)) > margin;
    }

    /// A ball holding a sphere, capsule or box at a body's pose, bare or placed on the body by a collider (a
    /// turn and an offset); false for other shapes.
    static bool Ball(RigidBodyShape shape, JBody body, out JVector middle, out float reach)
    {
        var offset = JVector.Zero;
        var inner = shape;
        if (shape is ColliderShape placed) { offset = placed.Translation; inner = placed.OriginalShape; }
        reach = inner switch
        {
            SphereShape sphere => sphere.Radius,
            CapsuleShape capsule => capsule.Radius + capsule.Length * 0.5f,
            BoxShape box => box.Size.Length() * 0.5f,
            _ => -1,
        };
        middle = JVector.Transform(offset, body.Orientation) + body.Position;
        return reach >= 0;
    }

    internal static bool Overlapping(RigidBodyShape a, JBody ab, RigidBodyShape b, JBody bb)
    {
        try { return Jitter2.Collision.NarrowPhase.Overlap(a, b, ab.Orientation, bb.Orientation, ab.Position, bb.Position); }
        catch (Exception) { return false; }
    }

    /// World box of a collider in the physics world: its shapes' or its height field's.
    static bool BoxOf(Collider c, out JBoundingBox box)
    {
        box = default;
        if (c is TerrainCollider t)
        {
            if (t.LiveField is not { } f) return false;
            box = f.WorldBoundingBox;
            return true;
        }
        var b = c.HostBody;
        if (b is null || c.shapes.Count == 0) return false;
        box = WorldBox(c, b);
        return true;
    }

    static JBoundingBox WorldBox(Collider c, JBody body)
    {
        var ori = body.Orientation; var pos = body.Position;
        c.shapes[0].CalculateBoundingBox(ori, pos, out var box);
        for (int i = 1; i < c.shapes.Count; i++)
        {
            c.shapes[i].CalculateBoundingBox(ori, pos, out var b);
            box = JBoundingBox.CreateMerged(box, b);
        }
        return box;
    }

    /// Whether the two colliders overlapped as triggers at the last step.
    internal bool TriggerOverlaps(Collider a, Collider b) => triggerPairs.ContainsKey(PairKey(a, b));

    // ---- delivery

    void DeliverEvents()
    {
        if (pending.Count == 0) return;
        // the step's events are delivered from the other list; what the listeners cause waits for the next step
        (pending, delivering) = (delivering, pending);
        pending.Clear();
        (pendingPoints, deliveringPoints) = (deliveringPoints, pendingPoints);
        pendingPoints.Clear();
        var list = delivering;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            // one Contact for both of an event's receivers, as they hear the same touch
            Contact? contact = null;
            if (e.Receiver.IsAttached) Deliver(e.Receiver.Object, e, ref contact);
            if (e.BodyObject != null) Deliver(e.BodyObject, e, ref contact);
        }
        list.Clear();
        deliveringPoints.Clear();
    }

    internal const byte HearsTriggers = 1, HearsContacts = 2, HearsControllerHits = 4, HearsTriggerStays = 8;

    /// Which of the listener kinds the object's components are: most objects a trigger or contact event
    /// reaches (the characters a sensor sees, every step) have none, and are passed over without a walk; most
    /// character controllers have no hit listener either. Most trigger listeners (the sensors) hear enters and
    /// exits only: their objects are passed over for the stays, which are nearly all of a step's events.
    internal static byte ListenersOf(SceneObject o)
    {
        if (o.physicsListenersVersion == o.componentsVersion) return o.physicsListeners;
        byte kinds = 0;
        foreach (var c in o.components)
        {
            if (c is ITriggerListener) kinds |= HearsStays(c.GetType()) ? (byte)(HearsTriggers | HearsTriggerStays) : HearsTriggers;
            if (c is IContactListener) kinds |= HearsContacts;
            if (c is IControllerHitListener) kinds |= HearsControllerHits;
        }
        o.physicsListeners = kinds;
        o.physicsListenersVersion = o.componentsVersion;
        return kinds;
    }

    static readonly ConcurrentDictionary<Type, bool> staying = new();

    /// Whether a trigger listener's type has a stay of its own (the interface's own does nothing); when that
    /// can't be told, it is taken to have one.
    static bool HearsStays(Type type) => staying.GetOrAdd(type, static t =>
    {
        try { return Runtime.ImplementsOwn(t, typeof(ITriggerListener), nameof(ITriggerListener.TriggerStaying)); }
        catch (Exception) { return true; }
    });

    void Deliver(SceneObject o, in PendingEvent e, ref Contact? contact)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        byte hears = e.Kind switch
        {
            EventKind.TriggerStay => HearsTriggerStays,
            EventKind.TriggerEnter or EventKind.TriggerExit => HearsTriggers,
            _ => HearsContacts,
        };
        if ((ListenersOf(o) & hears) == 0) return;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || c is not Behaviour) continue;
            try
            {
                switch (e.Kind)
                {
                    case EventKind.TriggerEnter: if (c is ITriggerListener t1) t1.TriggerEntered(e.Other); break;
                    case EventKind.TriggerStay: if (c is ITriggerListener t2) t2.TriggerStaying(e.Other); break;
                    case EventKind.TriggerExit: if (c is ITriggerListener t3) t3.TriggerExited(e.Other); break;
                    case EventKind.ContactBegin: if (c is IContactListener c1) c1.ContactBegan(contact ??= MakeContact(e)); break;
                    case EventKind.ContactEnd: if (c is IContactListener c2) c2.ContactEnded(contact ??= MakeContact(e)); break;
                }
            }
            catch (Exception ex) { Log.Error($"{c.DisplayText}: {ex}"); }
            if (o.IsDestroyed) return;
        }
    }
}
