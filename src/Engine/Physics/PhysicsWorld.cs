using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Fallow.Engine.Physics;

/// The physics facility: owns the library's world, keeps it in step with the scene's colliders, rigid bodies
/// and joints, runs the simulation after the behaviours' physics-step callbacks and then delivers trigger and
/// contact callbacks. One per process; engine start resets it.
internal sealed partial class PhysicsWorld : IEngineModule
{
    public static PhysicsWorld Current { get; } = new();

    World world;
    readonly CollisionFilter filter;

    // settings (reset at engine start)
    internal Vector3 gravity = new(0, -9.81f, 0);
    internal bool multiThreaded;
    internal bool deterministic;

    readonly List<Collider> statics = new();        // colliders with a body of their own (static, controllers)
    readonly List<RigidBody> bodies = new();
    readonly List<TerrainCollider> terrains = new();     // static height fields, watched for height changes
    readonly List<Collider> triggers = new();
    readonly List<CharacterJoint> joints = new();
    // whether a joint may be waiting for its constraints: set when joints come or are released and when bodies
    // come or go; a sync walks the joints only then, not at every query
    internal bool jointsStale;
    List<RigidBody> dirtyBodies = new(), rebuilding = new();
    // colliders being moved between bodies; nested calls append to it and take their part back
    readonly List<Collider> colliderWork = new();
    internal readonly HashSet<long> ignoredPairs = new();
    readonly Dictionary<ulong, Collider> shapeOwners = new();
    int stamp;

    PhysicsWorld()
    {
        filter = new CollisionFilter(this);
        world = NewWorld();
        SceneObject.LayerChanged += LayerChanged;
        Transform.ParentChanged += ParentChanged;
        Scenes.Activating += SceneActivating;
        Scenes.Placed += Placed;
    }

    internal World World => world;
    internal DynamicTree Tree => world.DynamicTree;
    /// The static height fields (few: queries test each after the tree).
    internal List<TerrainCollider> Terrains => terrains;

    World NewWorld()
    {
        var w = new World
        {
            Gravity = gravity.J(),
            BroadPhaseFilter = filter,
            NarrowPhaseFilter = filter,
            SolveMode = deterministic ? SolveMode.Deterministic : SolveMode.Regular,
        };
        w.DynamicTree.Filter = MayPair;
        return w;
    }

    /// Which proxies the broadphase keeps as pairs: only those where something can respond. The library makes
    /// no contact between two bodies of which neither is dynamic, and without this the animated hit boxes of a
    /// crowd (kinematic, close together, on the terrain) made thousands of pairs to walk every step. A body
    /// that turns dynamic has its shapes built anew, which pairs them again.
    static bool MayPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        // nearly every pair is of two colliders' placed shapes: a sealed class is told without a walk up its bases
        if (a is ColliderShape ca && b is ColliderShape cb) return !ReferenceEquals(ca.RigidBody, cb.RigidBody) && (ca.OnDynamic || cb.OnDynamic);
        if (a is RigidBodyShape sa)
        {
            if (b is RigidBodyShape sb) return Respond(sa.RigidBody, sb.RigidBody);
            return b is not HeightField || Dynamic(sa.RigidBody);
        }
        if (a is HeightField) return b is not RigidBodyShape s || Dynamic(s.RigidBody);
        return true;
    }

    static bool Dynamic(JBody? b) => b is not null && b.MotionType == MotionType.Dynamic;

    // A shape going onto a body takes the body's motion along.
    static void Mark(RigidBodyShape s, JBody b) { if (s is ColliderShape placed) placed.OnDynamic = Dynamic(b); }

    /// Sets a body's motion, and its shapes' note of it first: the library's setter may refit them, asking the filter.
    internal static void SetMotion(RigidBody rb, MotionType motion)
    {
        foreach (var c in rb.colliders)
            foreach (var s in c.shapes)
                if (s is ColliderShape placed) placed.OnDynamic = motion == MotionType.Dynamic;
        rb.body!.MotionType = motion;
    }

    // Two shapes' bodies: not one body, and one of them dynamic.
    static bool Respond(JBody? a, JBody? b) => !ReferenceEquals(a, b) && (Dynamic(a) || Dynamic(b));

    /// Next stamp for de-duplicating colliders within one query.
    internal int NextStamp() => ++stamp;

    // ---- module

    void IEngineModule.Reset()
    {
        foreach (var c in statics) { c.joined = false; c.ownBody = null; c.ForgetShapes(); c.Transform.WatchedBy(-c.Transform.physicsWatchers); c.Transform.physicsWatcher = null; }
        foreach (var b in bodies) { foreach (var c in b.colliders) { c.joined = false; c.attached = null; c.ForgetShapes(); } b.colliders.Clear(); b.body = null; b.Transform.WatchedBy(-b.Transform.physicsWatchers); b.Transform.physicsWatcher = null; }
        foreach (var t in Transform.Moved) t.physicsMoved = false;
        Transform.Moved.Clear();
        statics.Clear(); bodies.Clear(); terrains.Clear(); triggers.Clear(); joints.Clear(); dirtyBodies.Clear();
        jointsStale = false;
        ignoredPairs.Clear(); shapeOwners.Clear(); spareBodies.Clear(); spareFloor = null; islandRoom = 0;
        ResetCallbacks();
        toWake.Clear();
        parked.Clear();
        Layers.Reset();
        gravity = new Vector3(0, -9.81f, 0);
        multiThreaded = false;
        deterministic = false;
        Physics.QueriesHitTriggers = true;
        try { world.Dispose(); } catch (Exception e) { Log.Error($"Physics world cleanup failed: {e.Message}"); }
        world = NewWorld();
    }

    void IEngineModule.Simulate(float step) => Step(step);

    void IEngineModule.Shutdown() { }

    internal void SetGravity(Vector3 g) { gravity = g; world.Gravity = g.J(); foreach (var b in bodies) if (b.body is not null) Wake(b.body); }
    internal void SetDeterministic(bool on) { deterministic = on; world.SolveMode = on ? SolveMode.Deterministic : SolveMode.Regular; }

    // ---- joining and leaving

    internal void Join(Collider c)
    {
        if (c.joined || c.IsDestroyed) return;
        c.joined = true;
        var rb = c is CharacterController or TerrainCollider ? null : FindBody(c.Transform);
        if (rb != null) Attach(c, rb!);
        else CreateOwnBody(c);
        if (c.IsTrigger) triggers.Add(c);
    }

    internal void Leave(Collider c)
    {
        if (!c.joined) return;
        c.joined = false;
        if (c.IsTrigger) triggers.Remove(c);
        Detach(c);
        DropContacts(c);
    }

    void Attach(Collider c, RigidBody rb)
    {
        c.attached = rb;
        rb.colliders.Add(c);
        MarkDirty(rb);
    }

    /// Takes the collider off whatever body holds it (its own or a rigid body's).
    void Detach(Collider c)
    {
        if (c.attached != null)
        {
            var rb = c.attached!;
            rb.colliders.Remove(c);
            if (rb.body is not null) { foreach (var s in c.shapes) { rb.body.RemoveShape(s, MassInertiaUpdateMode.Preserve); shapeOwners.Remove(s.ShapeId); } MarkDirty(rb); }
            c.attached = null;
        }
        else if (c.ownBody is not null)
        {
            var around = BoxOf(c, out var box) ? box : (JBoundingBox?)null;
            foreach (var s in c.shapes) shapeOwners.Remove(s.ShapeId);
            if (c is TerrainCollider tc)
            {
                terrains.Remove(tc);
                if (tc.heightField is { } f && f.NodePtr >= 0) Tree.RemoveProxy(f);
                if (tc.heightField is { } g) g.Body = null;
            }
            if (c is TerrainCollider) world.Remove(c.ownBody);
            else DropBody(c.ownBody);
            if (around.HasValue) WakeIn(around.Value);
            c.ownBody = null;
            Watch(c.Transform, -1);
            statics.Remove(c);
        }
        c.RetireShapes();
    }

    void CreateOwnBody(Collider c)
    {
        var t = c.Transform;
        var b = c is TerrainCollider ? TakeFieldBody() : TakeBody();
        b.Tag = c;
        b.MotionType = c is CharacterController ? MotionType.Kinematic : MotionType.Static;
        Place(b, t.Position.J(), t.Rotation.J());
        c.ownBody = b;
        Watch(c.Transform, 1);
        if (c is TerrainCollider tc) terrains.Add(tc);
        BuildOwn(c);
        statics.Add(c);
    }

    void BuildOwn(Collider c)
    {
        var b = c.ownBody!;
        if (c is TerrainCollider tc) { BuildField(tc, b); return; }
        bool rebuilding = c.shapes.Count > 0;
        if (rebuilding) WakeAround(c);
        foreach (var s in c.shapes) { b.RemoveShape(s, MassInertiaUpdateMode.Preserve); shapeOwners.Remove(s.ShapeId); }
        var t = c.Transform;
        c.syncedScale = t.LossyScale;
        c.syncedVersion = t.PoseVersion;
        try { c.RebuildShapes(Vector3.Zero, Quaternion.Identity, c.syncedScale); }
        catch (Exception e) { Log.Error($"{c.DisplayText}: can't build its shape: {e.Message}"); c.shapes.Clear(); }
        foreach (var s in c.shapes) { Mark(s, b); b.AddShape(s, MassInertiaUpdateMode.Preserve); shapeOwners[s.ShapeId] = c; }
        if (rebuilding) WakeAround(c);
    }

    /// A terrain's height field: the old contacts go with the old heights, the bodies around the old and the new
    /// surface wake, and the field takes its place in the broadphase.
    void BuildField(TerrainCollider tc, JBody b)
    {
        var t = tc.Transform;
        tc.syncedScale = t.LossyScale;
        tc.syncedVersion = t.PoseVersion;
        b.Position = t.Position.J();
        var f = tc.heightField;
        bool inTree = f is not null && f.NodePtr >= 0;
        if (inTree) WakeIn(f!.WorldBoundingBox);
        if (b.Contacts.Count > 0) foreach (var arb in b.Contacts.ToArray()) world.Remove(arb);
        bool built;
        try { built = tc.BuildField(); }
        catch (Exception e) { Log.Error($"{tc.DisplayText}: can't build its shape: {e.Message}"); built = false; }
        f = tc.heightField;
        if (f is null) return;
        f.Body = built ? b : null;
        if (!built) { if (inTree) Tree.RemoveProxy(f); return; }
        if (inTree) Tree.Update(f); else Tree.AddProxy(f, false);
        if (inTree) WakeIn(f.WorldBoundingBox);
    }

    /// The key's collider: a shape's owner, or a terrain whose triangle it numbers.
    internal bool OwnerOfKey(ulong key, out Collider owner)
    {
        if (shapeOwners.TryGetValue(key, out owner!)) return true;
        for (int i = 0; i < terrains.Count; i++)
            if (terrains[i].heightField is { } f && f.OwnsKey(key)) { owner = terrains[i]; return true; }
        owner = null!;
        return false;
    }

    readonly List<IDynamicTreeProxy> wakeList = new();

    readonly List<(JBody Body, int Steps)> toWake = new();

    /// Wakes a body for long enough to move. A body woken once between steps could fall asleep again in the
    /// very next step before gravity reached it (seen after its ground was removed), so it is woken again
    /// before each of the next few steps.
    internal void Wake(JBody b)
    {
        b.SetActivationState(true);
        if (b.Tag is RigidBody rb) rb.settledFor = -1;
        toWake.Add((b, 4));
    }

    internal void CancelWake(JBody b)
    {
        for (int i = toWake.Count - 1; i >= 0; i--)
            if (ReferenceEquals(toWake[i].Body, b)) toWake.RemoveAt(i);
    }

    /// Wakes the sleeping bodies near a static collider that changes, moves or goes, so that they fall or
    /// get pushed instead of hanging in the air.
    void WakeAround(Collider c)
    {
        if (BoxOf(c, out var box)) WakeIn(box);
    }

    void WakeIn(JBoundingBox box)
    {
        box = new JBoundingBox(box.Min - new JVector(0.1f), box.Max + new JVector(0.1f));
        wakeList.Clear();
        Tree.Query(wakeList, box);
        foreach (var p in wakeList)
            if (p is RigidBodyShape s && s.RigidBody is { } other && other.MotionType == MotionType.Dynamic)
                Wake(other);
    }

    /// The nearest rigid body in the world on this transform or its parents.
    static RigidBody? FindBody(Transform? t)
    {
        for (; t != null; t = t!.Parent)
            foreach (var comp in t.Object.components)
                if (comp is RigidBody rb && rb.body is not null && !rb.IsDestroyed) return rb;
        return null;
    }

    internal void Rebuild(Collider c)
    {
        if (!c.joined) return;
        if (c.attached != null) MarkDirty(c.attached!);
        else if (c.ownBody is not null) BuildOwn(c);
    }

    internal void TriggerFlagChanged(Collider c)
    {
        if (c.IsTrigger) { if (!triggers.Contains(c)) triggers.Add(c); }
        else triggers.Remove(c);
        DropFilteredContacts(c.HostBody);
        WakeColliders(c);
    }

    /// Wakes what a collider's change may set moving: its own body, or the bodies near a static collider.
    internal void WakeColliders(Collider c)
    {
        if (!c.joined) return;
        if (c.attached != null) { var b = c.attached!.body; if (b is not null) Wake(b); }
        else WakeAround(c);
    }

    void LayerChanged(SceneObject o)
    {
        foreach (var comp in o.components)
            if (comp is Collider c && c.joined) { DropFilteredContacts(c.HostBody); WakeColliders(c); }
    }

    /// The library keeps a contact it has once made even when the filter later refuses the pair; contacts that
    /// the layers, an ignored pair or a trigger flag now forbid are removed here.
    internal void DropFilteredContacts(JBody? body)
    {
        if (body is null || body.Contacts.Count == 0) return;
        foreach (var arb in body.Contacts.ToArray())
        {
            ref var data = ref arb.Handle.Data;
            if (!OwnerOfKey(data.Key.Key1, out var a) || !OwnerOfKey(data.Key.Key2, out var b)) continue;
            if (a.IsTrigger || b.IsTrigger || !MayTouch(a, b)) world.Remove(arb);
        }
    }

    internal void Join(RigidBody rb)
    {
        if (rb.body is not null || rb.IsDestroyed) return;
        var t = rb.Transform;
        var b = TakeBody();
        b.Tag = rb;
        b.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = rb.UseGravity;
        b.EnableCcd = rb.ContinuousDetection;
        rb.slowSteps = 0; rb.ccdParked = false;
        Place(b, t.Position.J(), t.Rotation.J());
        rb.body = b;
        Watch(t, 1);
        rb.ApplyConstraints();
        rb.stepStartPosition = t.Position; rb.stepStartRotation = t.Rotation;
        // kept parents-first, so that writing poses back moves a parent body before the bodies below it
        InsertParentsFirst(rb);
        // colliders at or below this body whose nearest body it now is move onto it
        int first = colliderWork.Count;
        rb.Object.CollectInChildren(colliderWork, false);
        try
        {
            for (int i = first; i < colliderWork.Count; i++)
            {
                var c = colliderWork[i];
                if (!c.joined || c is CharacterController or TerrainCollider || ReferenceEquals(c.attached, rb)) continue;
                if (ReferenceEquals(FindBody(c.Transform), rb)) MoveOnto(c, rb);
            }
        }
        finally { colliderWork.RemoveRange(first, colliderWork.Count - first); }
        MarkDirty(rb);
    }

    /// A transform moved to another parent: the colliders at or below it whose nearest body is now another one
    /// (or none) move onto it (or become static), and the bodies there take their place in the parents-first order.
    void ParentChanged(Transform t)
    {
        if (bodies.Count == 0) return;   // nothing to attach to, and nothing attached
        int first = colliderWork.Count;
        t.Object.CollectInChildren(colliderWork, false);
        try
        {
            for (int i = first; i < colliderWork.Count; i++)
            {
                var c = colliderWork[i];
                if (!c.joined || c is CharacterController or TerrainCollider) continue;
                var rb = FindBody(c.Transform);
                if (!ReferenceEquals(rb, c.attached)) MoveOnto(c, rb);
                else if (rb != null) MarkDirty(rb!);   // its place on the body may have changed
            }
        }
        finally { colliderWork.RemoveRange(first, colliderWork.Count - first); }
        movedBodies.Clear();
        t.Object.CollectInChildren(movedBodies, false);
        foreach (var rb in movedBodies)
            if (rb.body is not null && bodies.Remove(rb)) InsertParentsFirst(rb);
        movedBodies.Clear();
    }

    readonly List<RigidBody> movedBodies = new();

    /// Takes a joined collider off what holds it and puts it on the rigid body, or on a body of its own for null.
    void MoveOnto(Collider c, RigidBody? rb)
    {
        Detach(c);
        DropContacts(c);
        if (rb != null) Attach(c, rb!);
        else CreateOwnBody(c);
    }

    void InsertParentsFirst(RigidBody rb)
    {
        int depth = rb.Transform.Depth, at = bodies.Count;
        while (at > 0 && bodies[at - 1].Transform.Depth > depth) at--;
        bodies.Insert(at, rb);
        // any body may turn dynamic (a death's ragdoll): the pass after the step has room for all, so that a
        // fight doesn't grow it
        afterStep.EnsureCapacity(bodies.Count);
        parked.EnsureCapacity(bodies.Count);
    }

    internal void Leave(RigidBody rb)
    {
        if (rb.body is null) return;
        foreach (var j in joints) if (ReferenceEquals(j.Body, rb) || ReferenceEquals(j.ConnectedBody, rb)) j.Release(world);
        int first = colliderWork.Count;
        colliderWork.AddRange(rb.colliders);
        int last = colliderWork.Count;
        rb.colliders.Clear();
        try
        {
            for (int i = first; i < last; i++)
            {
                var c = colliderWork[i];
                foreach (var s in c.shapes) shapeOwners.Remove(s.ShapeId);
                c.RetireShapes(); c.attached = null; DropContacts(c);
            }
            rb.preStepVelocity = Vector3.Zero;
            DropBody(rb.body);
            rb.body = null;
            Watch(rb.Transform, -1);
            bodies.Remove(rb);
            dirtyBodies.Remove(rb);
            rb.dirty = false;
            // the colliders go to the next body up, or become static
            for (int i = first; i < last; i++)
            {
                var c = colliderWork[i];
                if (!c.joined) continue;
                c.joined = false;
                bool trig = c.IsTrigger;
                if (trig) triggers.Remove(c);
                Join(c);
            }
        }
        finally { colliderWork.RemoveRange(first, colliderWork.Count - first); }
    }

    internal void MarkDirty(RigidBody rb)
    {
        if (rb.dirty || rb.body is null) return;
        rb.dirty = true;
        dirtyBodies.Add(rb);
    }

    void RebuildBody(RigidBody rb)
    {
        var b = rb.body!;
        foreach (var c in rb.colliders) foreach (var s in c.shapes) shapeOwners.Remove(s.ShapeId);
        // one by one: the library's batch removal allocates its working sets at every call
        for (int i = b.Shapes.Count - 1; i >= 0; i--) b.RemoveShape(b.Shapes[i], MassInertiaUpdateMode.Preserve);
        var t = rb.Transform;
        var bodyPos = t.Position; var bodyRot = t.Rotation;
        var inv = Quaternion.Inverse(bodyRot);
        Vector3 com = Vector3.Zero;
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var c in rb.colliders)
            {
                var ct = c.Transform;
                var relPos = Vector3.Transform(ct.Position - bodyPos, inv) - com;
                var relRot = Quaternion.Normalize(inv * ct.Rotation);
                try { c.RebuildShapes(relPos, relRot, ct.LossyScale); }
                catch (Exception e) { Log.Error($"{c.DisplayText}: can't build its shape: {e.Message}"); c.shapes.Clear(); }
            }
            if (pass == 1) break;
            // centre of mass of the convex shapes, so that the body turns about it
            float total = 0; Vector3 sum = Vector3.Zero;
            foreach (var c in rb.colliders)
                if (c.ContributesMass)
                    foreach (var s in c.shapes) { s.CalculateMassInertia(out _, out var sc, out float m); total += m; sum += sc.N() * m; }
            var found = total > 0 ? sum / total : Vector3.Zero;
            if (found.LengthSquared() < 1e-12f) break;
            com = found;
        }
        rb.localCenterOfMass = com;
        foreach (var c in rb.colliders) foreach (var s in c.shapes) { Mark(s, b); b.AddShape(s, MassInertiaUpdateMode.Preserve); shapeOwners[s.ShapeId] = c; }
        SetMass(rb, b);
        Place(b, (bodyPos + Vector3.Transform(com, bodyRot)).J(), bodyRot.J());
        rb.syncedVersion = t.PoseVersion;
        rb.syncedScale = t.LossyScale;
        if (rb.IsKinematic) { rb.stepStartPosition = b.Position.N(); rb.stepStartRotation = bodyRot; }
        else
        {
            if (rb.pendingVelocity != Vector3.Zero) b.Velocity = rb.pendingVelocity.J();
            if (rb.pendingAngular != Vector3.Zero) b.AngularVelocity = rb.ClampAngular(rb.pendingAngular).J();
        }
        rb.pendingVelocity = rb.pendingAngular = Vector3.Zero;
        Wake(b);
    }

    static void SetMass(RigidBody rb, JBody b)
    {
        float total = 0;
        var inertia = new JSymmetricMatrix();
        foreach (var c in rb.colliders)
            if (c.ContributesMass)
                foreach (var s in c.shapes)
                {
                    s.CalculateMassInertia(out var i, out _, out float m);
                    total += m;
                    inertia = new JSymmetricMatrix(inertia.M11 + i.M11, inertia.M12 + i.M12, inertia.M13 + i.M13, inertia.M22 + i.M22, inertia.M23 + i.M23, inertia.M33 + i.M33);
                }
        float mass = rb.Mass;
        if (total > 1e-12f)
        {
            float k = mass / total;
            inertia = new JSymmetricMatrix(inertia.M11 * k, inertia.M12 * k, inertia.M13 * k, inertia.M22 * k, inertia.M23 * k, inertia.M33 * k);
        }
        else
        {
            // no solid shape: turn like a ball of half a metre
            float i = 0.4f * mass * 0.25f;
            inertia = new JSymmetricMatrix(i, 0, 0, i, 0, i);
        }
        b.SetMassInertia(inertia, mass, false);
    }

    internal void AddJoint(CharacterJoint j) { if (!joints.Contains(j)) joints.Add(j); jointsStale = true; }
    internal void RemoveJoint(CharacterJoint j) { j.Release(world); joints.Remove(j); }

    // ---- keeping the world in step with the transforms

    /// Brings shapes, joints and poses up to date with the scene; called before every query and step. Only what
    /// changed since the last call is visited: bodies marked dirty, and the transforms that moved (each puts
    /// itself on a list once per change).
    internal void EnsureSynced()
    {
        if (dirtyBodies.Count > 0)
        {
            (dirtyBodies, rebuilding) = (rebuilding, dirtyBodies);
            for (int i = 0; i < rebuilding.Count; i++)
            {
                var rb = rebuilding[i];
                rb.dirty = false;
                if (rb.body is not null) RebuildBody(rb);
            }
            rebuilding.Clear();
        }
        if (jointsStale)
        {
            jointsStale = false;
            for (int i = 0; i < joints.Count; i++)
                if (!joints[i].Created)
                {
                    joints[i].TryCreate(world);
                    if (!joints[i].Created) jointsStale = true;
                }
        }
        // height fields change without telling anyone: compare their versions (there are few terrains)
        for (int i = 0; i < terrains.Count; i++)
            if (terrains[i].Stale) BuildOwn(terrains[i]);
        var moved = Transform.Moved;
        // a sync may move transforms itself (a rebuilt body): those join the list and are taken in this pass
        for (int i = 0; i < moved.Count; i++)
        {
            var t = moved[i];
            t.physicsMoved = false;
            if (t.physicsWatchers <= 0 || t.IsDestroyed) continue;
            var one = t.physicsWatcher;
            if (one is RigidBody body) { SyncBody(body, t); continue; }
            if (one is Collider collider) { SyncStatic(collider, t); continue; }
            var comps = t.Object.components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is RigidBody rb) SyncBody(rb, t);
                else if (comps[k] is Collider c && c.ownBody is not null) SyncStatic(c, t);
            }
        }
        moved.Clear();
    }

    /// Counts a body or an own-bodied collider that starts (1) or stops (-1) following the transform, and keeps
    /// the one watcher at hand while there is only one: a crowd's animated hit boxes move every frame, and a walk
    /// of each object's components with a type test on each cost more than bringing the body along.
    static void Watch(Transform t, int change)
    {
        t.WatchedBy(change);
        t.physicsWatcher = null;
        if (t.physicsWatchers != 1) return;
        var comps = t.Object.components;
        for (int k = 0; k < comps.Count; k++)
            if (comps[k] is RigidBody { body: not null } or Collider { ownBody: not null }) { t.physicsWatcher = comps[k]; return; }
    }

    /// Puts a body at a pose with one move: the library's Position and Orientation setters each refit the
    /// body's shapes in the broadphase (a remove, an insert and a pair search each), so setting both costs two.
    static void Place(JBody b, JVector position, JQuaternion orientation)
    {
        if (b.MotionType == MotionType.Kinematic && !b.EnableCcd && MoveWithinMargin(b, position, orientation)) return;
        b.Data.Orientation = orientation;
        b.Position = position;
    }

    /// How far a kinematic body's shapes may move before the broadphase takes them out and puts them back in.
    /// Animated hit boxes and controllers move a few centimetres a frame: within this margin a move costs a
    /// bounding box, not a remove, an insert and two pair searches.
    internal const float MoveMargin = 0.4f;

    /// How far ahead of a moving kinematic body its shapes' boxes reach, in seconds of its last step's velocity,
    /// and at most how far: the animated hit boxes of a running character left a box of the margin alone every few
    /// frames, each a remove, an insert and two pair searches.
    internal const float LeadTime = 0.25f, MaxLead = 1f;

    static JVector Lead(JBody b)
    {
        if (b.Tag is not RigidBody rb) return JVector.Zero;
        var lead = rb.kinematicVelocity * LeadTime;
        float length = lead.Length();
        if (!float.IsFinite(length)) return JVector.Zero;
        return (length > MaxLead ? lead * (MaxLead / length) : lead).J();
    }

    /// Moves a kinematic or static body as the library's setters would (contacts' cached points dropped, awake
    /// next step), refitting in the broadphase only the shapes that left the widened box they were put in with.
    static bool MoveWithinMargin(JBody b, JVector position, JQuaternion orientation)
    {
        var shapes = b.Shapes;
        for (int i = 0; i < shapes.Count; i++)
            if (shapes[i] is not ColliderShape s || ((IDynamicTreeProxy)s).NodePtr < 0) return false;
        ref var data = ref b.Data;
        data.Position = position;
        data.Orientation = orientation;
        // most moved bodies are hit boxes touching nothing: an empty walk of the contact set costs an enumerator
        if (b.Contacts.Count > 0) b.ClearContactCache();
        var tree = b.World.DynamicTree;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = (ColliderShape)shapes[i];
            var box = s.BoxAt(in data.Orientation, in data.Position);
            if (tree.Nodes[((IDynamicTreeProxy)s).NodePtr].ExpandedBox.Contains(box)) continue;
            bool active = tree.IsActive(s);
            tree.RemoveProxy(s);
            s.Widen(MoveMargin, Lead(b));
            tree.AddProxy(s, active);
            // the box of the pose, as worked out above: the pose has not changed since
            s.Unwiden(box);
        }
        b.SetActivationState(true);
        return true;
    }

    void SyncStatic(Collider c, Transform t)
    {
        int version = t.WorldPose(out var position, out var rotation, out var scale);
        if (version == c.syncedVersion) return;
        if (c is TerrainCollider) { BuildOwn(c); return; }
        c.syncedVersion = version;
        bool rebuilt = scale != c.syncedScale;
        if (rebuilt) BuildOwn(c);
        var b = c.ownBody!;
        // set again to where it stands (a controller's move of nothing): moving the library's body would only
        // refit the broadphase
        if (!rebuilt && b.Position.N() == position && b.Orientation.N() == rotation) return;
        // a trigger neither holds nor pushes a body: bodies near one that moves may sleep on
        bool wakes = c is not CharacterController && !c.IsTrigger;
        if (wakes) WakeAround(c);
        // a static body moved with the library's setters was taken out of the broadphase and put back every time
        // (the sensors that ride on characters move every frame): within a margin it costs a bounding box too
        if (b.MotionType == MotionType.Static && MoveWithinMargin(b, position.J(), rotation.J())) WakeConnected(b);
        else Place(b, position.J(), rotation.J());
        if (wakes) WakeAround(c);
    }

    /// Wakes what touches or is jointed to a static body that moved, as the library's setters do.
    static void WakeConnected(JBody b)
    {
        foreach (var j in b.Constraints) (ReferenceEquals(j.Body1, b) ? j.Body2 : j.Body1).SetActivationState(true);
        foreach (var a in b.Contacts) (ReferenceEquals(a.Body1, b) ? a.Body2 : a.Body1).SetActivationState(true);
    }

    void SyncBody(RigidBody rb, Transform t)
    {
        var b = rb.body;
        if (b is null) return;
        int version = t.WorldPose(out var position, out var rot, out var scale);
        if (version == rb.syncedVersion) return;
        if (scale != rb.syncedScale) { RebuildBody(rb); return; }
        rb.syncedVersion = version;
        Place(b, (position + Vector3.Transform(rb.localCenterOfMass, rot)).J(), rot.J());
        if (!rb.IsKinematic) Wake(b);
    }

    int seenLayers = -1;
    // the bodies the pass after the library's step visits, in the parents-first order: the dynamic ones and the
    // kinematic ones rewound to push (most bodies are a crowd's hit boxes, which neither)
    readonly List<RigidBody> afterStep = new();

    void Step(float dt)
    {
        if (!(dt > 0)) return;
        EnsureSynced();
        if (seenLayers != Layers.Version)
        {
            seenLayers = Layers.Version;
            foreach (var rb in bodies) { DropFilteredContacts(rb.body); if (!rb.IsKinematic) Wake(rb.body!); }
        }
        afterStep.Clear();
        foreach (var rb in bodies)
        {
            var b = rb.body!;
            if (rb.IsKinematic)
            {
                var target = b.Position.N(); var targetRot = b.Orientation.N();
                rb.kinematicMoving = target != rb.stepStartPosition || targetRot != rb.stepStartRotation;
                if (rb.kinematicMoving && b.Contacts.Count == 0)
                {
                    // touching nothing, it has nothing to push: it stays where the sync put it, which spares the
                    // broadphase two refits a step (animated hit boxes are many); a contact made this step
                    // lets it push from the next
                    rb.kinematicVelocity = (target - rb.stepStartPosition) / dt;
                    rb.stepStartPosition = target; rb.stepStartRotation = targetRot;
                    rb.kinematicMoving = false;
                    Still(b);
                }
                else if (rb.kinematicMoving)
                {
                    // rewind to last step's pose and let the solver carry the body there, so that it pushes
                    Place(b, rb.stepStartPosition.J(), rb.stepStartRotation.J());
                    var v = (target - rb.stepStartPosition) / dt;
                    b.Velocity = v.J();
                    b.AngularVelocity = AngularStep(rb.stepStartRotation, targetRot, dt).J();
                    rb.kinematicTarget = target; rb.kinematicTargetRotation = targetRot;
                    rb.kinematicVelocity = v;
                    b.SetActivationState(true);
                    afterStep.Add(rb);
                }
                else { Still(b); rb.kinematicVelocity = Vector3.Zero; }
                rb.preStepVelocity = rb.kinematicVelocity;
                continue;
            }
            afterStep.Add(rb);
            rb.UpdateDamping(dt);
            if (rb.accumulatedForce != Vector3.Zero || rb.accumulatedTorque != Vector3.Zero) rb.ApplyAccumulated(dt);
            if (!b.IsActive)
            {
                rb.preStepVelocity = Vector3.Zero; rb.settledFor = -1;
                if (rb.ContinuousDetection && b.EnableCcd && !rb.ccdParked) { rb.ccdParked = true; parked.Add(rb); }
                continue;
            }
            rb.ccdParked = false;   // awake: swept as below
            var ang = b.AngularVelocity.N();
            var clamped = rb.ClampAngular(ang);
            if (clamped != ang) b.AngularVelocity = clamped.J();   // only when needed: any write keeps a body awake
            rb.preStepVelocity = b.Velocity.N();
            // the library sweeps a continuous body until it has barely moved for a while: a ragdoll at rest costs
            // no sweeps, and one that moves again is swept from that step
            if (rb.ContinuousDetection)
            {
                bool jointed = b.Constraints.Count > 0;
                rb.slowSteps = Fast(rb, b, rb.preStepVelocity.Length() * dt, clamped.Length() * dt, jointed ? JointedCcdShare : CcdShare) ? 0 : rb.slowSteps + 1;
                b.EnableCcd = rb.slowSteps * dt < (jointed ? JointedCcdRest : CcdRest);
            }
        }
        BeginStepEvents();
        for (int i = toWake.Count - 1; i >= 0; i--)
        {
            var (b, steps) = toWake[i];
            if (b.IsValid) b.SetActivationState(true);
            if (steps <= 1 || !b.IsValid) toWake.RemoveAt(i); else toWake[i] = (b, steps - 1);
        }
        Park();
        try { world.Step(dt, multiThreaded); }
        catch (Exception e) { Log.Error($"Physics step failed: {e}"); }
        bool anySettled = false;
        // the same order as the first pass, without the kinematic bodies it left at rest (nothing runs between
        // the passes that could add, remove or switch a body)
        for (int i = 0; i < afterStep.Count; i++)
        {
            var rb = afterStep[i];
            var b = rb.body!;
            if (rb.IsKinematic)
            {
                Place(b, rb.kinematicTarget.J(), rb.kinematicTargetRotation.J());
                b.Velocity = JVector.Zero; b.AngularVelocity = JVector.Zero;
                rb.stepStartPosition = rb.kinematicTarget; rb.stepStartRotation = rb.kinematicTargetRotation;
                continue;
            }
            if (!b.IsActive) continue;
            var t = rb.Transform;
            var ang = b.AngularVelocity.N();
            var clamped = rb.ClampAngular(ang);
            if (clamped != ang) b.AngularVelocity = clamped.J();
            var rot = Quaternion.Normalize(b.Orientation.N());
            var pos = b.Position.N() - Vector3.Transform(rb.localCenterOfMass, rot);
            if (!JitterMath.Finite(pos) || !JitterMath.Finite(rot))
            {
                Log.Error($"{rb.DisplayText}: the simulation produced a pose that is not a number; the body is put back");
                Place(b, (t.Position + Vector3.Transform(rb.localCenterOfMass, t.Rotation)).J(), t.Rotation.J());
                b.Velocity = JVector.Zero; b.AngularVelocity = JVector.Zero;
                continue;
            }
            if (rb.ContinuousDetection && terrains.Count > 0 && StopAtTerrain(rb, b, t.Position + Vector3.Transform(rb.localCenterOfMass, t.Rotation)))
                pos = b.Position.N() - Vector3.Transform(rb.localCenterOfMass, rot);
            t.SetPositionAndRotation(pos, rot);
            rb.syncedVersion = t.PoseVersion;
            if (Settling(rb, b.Position.N(), dt) && b.Constraints.Count > 0) anySettled = true;
        }
        afterStep.Clear();
        if (anySettled) SleepSettled();
        UpdateTriggers();
        ProcessContacts();
        DeliverEvents();
    }

    // continuous bodies asleep, whose sweeps are off until they wake
    readonly List<RigidBody> parked = new();

    /// A sleeping body does not move in the step, yet the library sweeps a continuous one whose velocities are
    /// not zero (they stay as they were when it fell asleep) against everything around it at every step, as if
    /// it moved: dropped weapons and ammunition lie asleep by the dozen, and their sweeps were most of a fight's.
    /// Its sweeps go off while it sleeps and come back as it wakes, before the step that moves it.
    void Park()
    {
        for (int i = parked.Count - 1; i >= 0; i--)
        {
            var rb = parked[i];
            var b = rb.body;
            if (!rb.ccdParked || b is null) { rb.ccdParked = false; parked.RemoveAt(i); continue; }
            // woken since the pass over the bodies: swept in this step as before it slept
            if (b.IsActive) { rb.ccdParked = false; b.EnableCcd = true; parked.RemoveAt(i); }
            else b.EnableCcd = false;
        }
    }

    /// Zero velocities for a kinematic body left at rest. Most are a crowd's hit boxes, still at rest from the
    /// last step: the library's setters then change nothing (the same bits, no broadphase refit for a change, no
    /// wake for a motion), and two calls into them a body each step are skipped.
    static void Still(JBody b)
    {
        ref var data = ref b.Data;
        if (!Zero(data.Velocity)) b.Velocity = JVector.Zero;
        if (!Zero(data.AngularVelocity)) b.AngularVelocity = JVector.Zero;
    }

    // zero to the bit: a negative zero is written over, as the setter would
    static bool Zero(in JVector v)
        => BitConverter.SingleToInt32Bits(v.X) == 0 && BitConverter.SingleToInt32Bits(v.Y) == 0 && BitConverter.SingleToInt32Bits(v.Z) == 0;

    // A body whose centre stays within this distance of where it was for this many seconds has settled, however
    // its velocities flicker (a limb spinning about its own length goes nowhere either).
    const float SettleDistance = 0.05f, SettleTime = 1f;

    /// Whether the body has stayed put for the settle time. A ragdoll lying on the ground can go on twitching
    /// (its joints against its own parts and the ground) above the library's sleep threshold while it goes
    /// nowhere: awake, it costs the solver, its contacts and its continuous sweeps every step.
    static bool Settling(RigidBody rb, Vector3 pos, float dt)
    {
        if (rb.settledFor < 0 || Vector3.DistanceSquared(pos, rb.settlePosition) > SettleDistance * SettleDistance)
        {
            rb.settlePosition = pos; rb.settledFor = 0;
            return false;
        }
        rb.settledFor += dt;
        return rb.settledFor >= SettleTime;
    }

    /// Puts to sleep the islands of settled jointed bodies in which every body is dynamic and settled (one
    /// touching a kinematic or a moving body stays awake); the library wakes them when something hits them.
    void SleepSettled()
    {
        foreach (var rb in bodies)
        {
            var b = rb.body!;
            if (rb.IsKinematic || rb.settledFor < SettleTime || !b.IsActive || b.Constraints.Count == 0) continue;
            var island = b.Island;
            bool settled = true;
            foreach (var m in island.Bodies)
                if (m.MotionType != MotionType.Dynamic || m.Tag is not RigidBody mr || mr.settledFor < SettleTime || Waking(m)) { settled = false; break; }
            if (!settled) continue;
            foreach (var m in island.Bodies) ((RigidBody)m.Tag!).settledFor = -1;
            world.ForceSleepIsland(island);
        }
    }

    bool Waking(JBody b)
    {
        for (int i = 0; i < toWake.Count; i++) if (ReferenceEquals(toWake[i].Body, b)) return true;
        return false;
    }

    /// Continuous detection against terrains: the library's own sweeps do not see height fields, so a fast
    /// body's step is swept here from where it was to where the step left it; one that would have passed
    /// through the ground is put back where it met it and keeps only the velocity along it.
    bool StopAtTerrain(RigidBody rb, JBody b, Vector3 before)
    {
        var move = b.Position.N() - before;
        float length = move.Length();
        if (length < 1e-4f) return false;
        var dir = move / length;
        if (!Fast(rb, b, length, 0, 0.5f)) return false;
        float best = length; var normal = Vector3.Zero; bool hit = false;
        var from = before.J(); var ori = b.Orientation; var d = dir.J();
        foreach (var tc in terrains)
        {
            if (tc.LiveField is not { } f) continue;
            foreach (var c in rb.colliders)
            {
                if (c.IsTrigger || !MayTouch(tc, c)) continue;
                foreach (var s in c.shapes)
                    if (f.SweepShape(s, ori, from, d, best, out float l, out var n)) { best = l; normal = n; hit = true; }
            }
        }
        if (!hit) return false;
        b.Position = (before + dir * MathF.Max(0, best - 0.005f)).J();
        var v = b.Velocity.N();
        float into = Vector3.Dot(v, normal);
        if (into < 0) b.Velocity = (v - normal * into).J();
        return true;
    }

    // A continuous body is swept while a step moves a shape of it by more than this share of its thinnest size:
    // well below what could pass through anything, so that only bodies all but at rest go without.
    const float CcdShare = 0.1f;
    // seconds such a body goes on being swept after it slowed down
    const float CcdRest = 2;
    // A ragdoll's part (a jointed body) is swept only while a step could carry it through something: a shape
    // moved by less than half its thinnest size still overlaps whatever it met at the end of the step, and its
    // contact pushes it back the way it came. Dead bodies sliding and tumbling over the ground went on being
    // swept against their own parts every step.
    const float JointedCcdShare = 0.5f, JointedCcdRest = 0.2f;

    /// Whether a step that moves the body this far and turns it by this angle (radians) carries a shape of it by
    /// more than that share of its thinnest size. Slower steps are the discrete contacts' business.
    static bool Fast(RigidBody rb, JBody b, float length, float angle, float share)
    {
        foreach (var c in rb.colliders)
            foreach (var s in c.shapes)
            {
                s.CalculateBoundingBox(b.Orientation, JVector.Zero, out var box);
                var size = box.Max - box.Min;
                float largest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
                if (length + angle * 0.5f * largest > share * MathF.Min(size.X, MathF.Min(size.Y, size.Z))) return true;
            }
        return false;
    }

    static Vector3 AngularStep(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0) d = -d;
        float s = MathF.Sqrt(MathF.Max(0, 1 - d.W * d.W));
        if (s < 1e-6f) return Vector3.Zero;
        float angle = 2f * MathF.Acos(Math.Clamp(d.W, -1f, 1f));
        return new Vector3(d.X, d.Y, d.Z) / s * (angle / dt);
    }

    // ---- queries over all colliders

    /// Appends the world triangles of the static colliders (no rigid body, not controllers, not triggers) on
    /// the layers of the mask.
    internal void AppendStaticTriangles(List<Vector3> vertices, List<int> indices, int layerMask)
    {
        foreach (var c in statics)
        {
            if (c is CharacterController || c.IsTrigger || c.IsDestroyed) continue;
            if ((layerMask & (1 << c.Object.Layer)) == 0) continue;
            c.AppendTriangles(vertices, indices);
        }
    }

    internal static Collider? OwnerOf(IDynamicTreeProxy? p) => ColliderTriangle.OwnerOf(p);

    internal static long PairKey(Collider a, Collider b)
    {
        int x = a.InstanceId, y = b.InstanceId;
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    internal bool Ignored(Collider a, Collider b) => ignoredPairs.Count > 0 && ignoredPairs.Contains(PairKey(a, b));

    /// Whether two colliders may touch: layers collide and the pair is not ignored.
    internal bool MayTouch(Collider a, Collider b)
        => !ReferenceEquals(a, b) && Layers.Collide(a.Object.Layer, b.Object.Layer) && !Ignored(a, b);

    /// Contacts between a height field and a shape of an awake dynamic body that may touch it.
    void FieldPair(HeightField field, IDynamicTreeProxy other)
    {
        if (other is not RigidBodyShape shape || shape.RigidBody is not JBody body) return;
        if (body.MotionType != MotionType.Dynamic || !body.IsActive) return;
        var c = OwnerOf(shape);
        var t = field.Owner;
        if (c == null || c.IsTrigger || t.IsTrigger || !c.joined || !t.joined || !MayTouch(t, c)) return;
        field.Collide(world, shape, body);
    }

    /// The collision filter for the library: no response for triggers, layer pairs that don't collide and
    /// ignored collider pairs. The library's triangle-edge filter is left out on purpose: with it a ball landing
    /// on a vertex of a height field stayed 0.11 m deep in the ground for good.
    sealed class CollisionFilter : IBroadPhaseFilter, INarrowPhaseFilter
    {
        readonly PhysicsWorld owner;
        public CollisionFilter(PhysicsWorld owner) => this.owner = owner;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // a height field makes its own contacts with the triangles under the other shape
            if (proxyA is HeightField fa) { owner.FieldPair(fa, proxyB); return false; }
            if (proxyB is HeightField fb) { owner.FieldPair(fb, proxyA); return false; }
            var a = OwnerOf(proxyA); var b = OwnerOf(proxyB);
            if (a == null || b == null) return true;
            if (ReferenceEquals(a, b) || a.IsTrigger || b.IsTrigger) return false;
            return owner.MayTouch(a, b);
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var a = OwnerOf(shapeA); var b = OwnerOf(shapeB);
            if (a != null && b != null)
            {
                if (a.IsTrigger || b.IsTrigger || !a.joined || !b.joined || !owner.MayTouch(a, b)) return false;
            }
            return true;
        }
    }
}
