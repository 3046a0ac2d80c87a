using System.Numerics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fallow.Engine.Physics;

/// A kinematic upright capsule moved only by Move: collide-and-slide against the colliders its layer collides
/// with (triggers never block it), climbing steps up to the step offset and slopes up to the slope limit.
/// It keeps a skin-width gap to what it touches. Rigid bodies are not pushed by it: the hit callback
/// (IControllerHitListener) lets game code push them. Triggers see it like any moving collider.
public sealed class CharacterController : Collider
{
    [Designer] float height = 2f;
    [Designer] float radius = 0.5f;
    [Designer] float skinWidth = 0.08f;
    [Designer] float stepOffset = 0.3f;         // highest step climbed without jumping, metres
    [Designer] float slopeLimit = 45f;          // steepest walkable ground, degrees

    public float Height { get => height; set { if (!CheckSize(value, "height")) return; height = value; ShapeChanged(); } }
    public float Radius { get => radius; set { if (!CheckSize(value, "radius")) return; radius = value; ShapeChanged(); } }
    public float SkinWidth { get => skinWidth; set { if (CheckSize(value, "skin width")) skinWidth = value; } }
    public float StepOffset { get => stepOffset; set { if (CheckSize(value, "step offset")) stepOffset = value; } }
    public float SlopeLimit { get => slopeLimit; set { if (CheckSize(value, "slope limit")) slopeLimit = Math.Min(value, 90f); } }

    /// Whether the last move touched ground below.
    public bool IsGrounded { get; private set; }
    /// Sides touched during the last move.
    public CollisionFlags Collisions { get; private set; }
    /// Velocity of the last move (its displacement over the frame or physics step it ran in), metres per second.
    public Vector3 Velocity { get; private set; }

    /// World position of the capsule's centre.
    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    const float Gap = 0.002f;                   // kept between the swept capsule and a surface
    const int SlideIterations = 5;
    const int DepenetrateIterations = 4;

    public override Bounds Bounds
    {
        get
        {
            float r = radius, h = MathF.Max(height, 2 * radius);
            return new Bounds(WorldCenter, new Vector3(2 * r, h, 2 * r));
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 relPos, Quaternion relRot, Vector3 scale)
    {
        // upright whatever the object's rotation: the shape undoes it
        float r = MathF.Max(radius, 1e-4f);
        float seg = MathF.Max(0, height - 2 * r);
        var inner = CapsuleOrSphere(r, seg > 1e-5f ? seg : 0, out var reuse);
        var rot = Quaternion.Inverse(Transform.Rotation);
        into.Add(Place(inner, relPos, relRot, Vector3.Transform(Vector3.Transform(Center * scale, Transform.Rotation), rot), rot, reuse));
    }

    public override void AppendTriangles(List<Vector3> vertices, List<int> indices)
    {
        float hs = MathF.Max(0, height * 0.5f - radius);
        var c = WorldCenter;
        Primitives.AppendCapsule(vertices, indices, c - Vector3.UnitY * hs, c + Vector3.UnitY * hs, radius);
    }

    // ---- moving

    readonly List<ControllerHit> hits = new();
    readonly List<ControllerHit> liftedHits = new();
    // the shapes near a capsule being pushed out, one list for every controller (the push calls out to no
    // one), with room for a crowd's hit boxes from the start
    static readonly List<IDynamicTreeProxy> near = new(256);
    float sweepRadius, halfSegment, cosLimit;
    Vector3 sweepCentre, sweepDir;

    enum Pass { Up, Side, Down }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// Moves by the displacement (world space, metres) with collide-and-slide; returns the sides touched.
    /// Hit callbacks run when the move has finished.
    public CollisionFlags Move(Vector3 displacement)
    {
        if (!joined || !IsActiveAndEnabled) { Log.Error($"Move called on a character controller that is not active: {DisplayText}"); return CollisionFlags.None; }
        if (!JitterMath.Finite(displacement)) { Log.Error($"{DisplayText}: Move with a displacement that is not a number: {displacement}"); return CollisionFlags.None; }
        var world = PhysicsWorld.Current;
        world.EnsureSynced();
        hits.Clear();
        sweepRadius = radius + skinWidth;
        halfSegment = MathF.Max(0, height * 0.5f - radius);
        cosLimit = MathF.Cos(slopeLimit * MathF.PI / 180f);

        var start = WorldCenter;
        var c = start;
        Depenetrate(ref c);
        var settled = c;

        var horizontal = new Vector3(displacement.X, 0, displacement.Z);
        float up = MathF.Max(displacement.Y, 0), down = MathF.Max(-displacement.Y, 0);
        float lift = IsGrounded && horizontal.LengthSquared() > 1e-12f ? stepOffset : 0;
        float length = displacement.Length();
        var moveDir = length > 0 ? displacement / length : Vector3.Zero;

        var flags = Passes(ref c, up, lift, horizontal, down, up > 0, moveDir, length, out bool steepLanding, out float liftUsed);
        if (liftUsed > 0 && steepLanding && c.Y > settled.Y + 1e-4f)
        {
            // the step carried us onto ground too steep to stand on: walk without stepping instead
            c = settled;
            hits.Clear();
            flags = Passes(ref c, up, 0, horizontal, down, up > 0, moveDir, length, out _, out _);
        }
        else if (liftUsed > 0 && (flags & (CollisionFlags.Sides | CollisionFlags.Above)) != 0)
        {
            // the lifted capsule met an edge the unlifted one passes under (a low beam, a vent): walk without
            // stepping when that gets farther
            var lifted = c;
            var liftedFlags = flags;
            liftedHits.Clear();
            liftedHits.AddRange(hits);
            c = settled;
            hits.Clear();
            flags = Passes(ref c, up, 0, horizontal, down, up > 0, moveDir, length, out _, out _);
            if (Flat(c - settled).LengthSquared() <= Flat(lifted - settled).LengthSquared() + 1e-8f)
            {
                c = lifted;
                flags = liftedFlags;
                hits.Clear();
                hits.AddRange(liftedHits);
            }
        }

        var moved = c - start;
        if (moved != Vector3.Zero) Transform.Position += moved;
        float dt = GameTime.Delta;
        Velocity = dt > 0 ? moved / dt : Vector3.Zero;
        Collisions = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        world.EnsureSynced();
        DeliverHits();
        return flags;
    }

    CollisionFlags Passes(ref Vector3 c, float up, float lift, Vector3 horizontal, float down, bool wantsUp, Vector3 moveDir, float moveLength, out bool steepLanding, out float liftUsed)
    {
        var flags = CollisionFlags.None;
        steepLanding = false;
        landedOnEdge = false;
        float footStart = c.Y - halfSegment - sweepRadius;
        float before = c.Y;
        if (up + lift > 0)
        {
            var n = Slide(ref c, Vector3.UnitY * (up + lift), Pass.Up, 0, moveDir, moveLength, ref flags);
            if (n.HasValue && !wantsUp) flags &= ~CollisionFlags.Above;
        }
        float rose = c.Y - before;
        liftUsed = Math.Clamp(rose - up, 0, lift);
        float climbTop = footStart + stepOffset + 0.01f;
        if (horizontal.LengthSquared() > 0) Slide(ref c, horizontal, Pass.Side, climbTop, moveDir, moveLength, ref flags);
        if (down + liftUsed > 0)
        {
            var n = Slide(ref c, -Vector3.UnitY * (down + liftUsed), Pass.Down, 0, moveDir, moveLength, ref flags);
            // ground too steep, or an edge higher than a step: the step did not land on anything walkable
            if (n.HasValue && ((n.Value.Y < cosLimit - 1e-4f && !landedOnEdge) || lastPoint.Y > climbTop)) steepLanding = true;
        }
        return flags;
    }

    /// Sweeps along the move, sliding along what it meets; returns the last surface normal met.
    Vector3? Slide(ref Vector3 c, Vector3 move, Pass pass, float climbTop, Vector3 moveDir, float moveLength, ref CollisionFlags flags)
    {
        var remaining = move;
        Vector3? last = null;
        Vector3 firstPlane = Vector3.Zero;
        int planes = 0;
        for (int i = 0; i < SlideIterations && remaining.LengthSquared() > 1e-12f; i++)
        {
            float len = remaining.Length();
            var dir = remaining / len;
            if (!Sweep(c, dir, len + Gap, out var hitPoint, out var n, out float dist, out var other))
            {
                c += remaining;
                break;
            }
            float travel = Math.Clamp(dist - Gap, 0, len);
            c += dir * travel;
            last = n;
            lastPoint = hitPoint;
            hits.Add(new ControllerHit(this, other!, hitPoint, n, moveDir, moveLength));
            bool walkable = n.Y >= cosLimit - 1e-4f || (pass == Pass.Down && EdgeOfWalkable(other!, hitPoint, n));
            bool climbable = false;
            switch (pass)
            {
                case Pass.Up: flags |= CollisionFlags.Above; break;
                case Pass.Down: flags |= CollisionFlags.Below; break;
                default:
                    climbable = walkable && (hitPoint.Y <= climbTop || OnFace(other!, hitPoint, n));
                    if (climbable) flags |= CollisionFlags.Below;
                    else if (n.Y < -0.7f) flags |= CollisionFlags.Above;
                    else flags |= CollisionFlags.Sides;
                    break;
            }
            remaining = dir * (len - travel);
            if (pass == Pass.Up) break;
            if (pass == Pass.Down && walkable) break;
            var plane = n;
            if (pass == Pass.Side && !climbable)
            {
                // walls, steep ground and edges above the step height are walls: no climbing them
                var h = new Vector3(n.X, 0, n.Z);
                if (h.LengthSquared() > 1e-8f) plane = Vector3.Normalize(h);
            }
            float into = Vector3.Dot(remaining, plane);
            if (into < 0) remaining -= plane * into;
            if (pass == Pass.Down && remaining.Y > 0) remaining.Y = 0;
            if (planes > 0 && Vector3.Dot(remaining, firstPlane) < -1e-6f)
            {
                // caught in a crease: follow it or stop
                var crease = Vector3.Cross(firstPlane, plane);
                remaining = crease.LengthSquared() > 1e-10f ? Vector3.Normalize(crease) * Vector3.Dot(remaining, Vector3.Normalize(crease)) : Vector3.Zero;
            }
            firstPlane = plane;
            planes++;
        }
        return last;
    }

    bool landedOnEdge;
    Vector3 lastPoint;

    /// Whether the contact lies on a face with that normal (a slope) rather than on an edge or corner.
    static bool OnFace(Collider other, Vector3 point, Vector3 n)
        => other.Raycast(point + n * 0.05f, -n, out var h, 0.1f) && Vector3.Dot(h.Normal, n) > 0.999f;

    /// A rounded bottom resting on the edge of a step meets it at a slant; the surface behind the edge decides
    /// whether it is ground.
    bool EdgeOfWalkable(Collider other, Vector3 point, Vector3 n)
    {
        var inward = new Vector3(-n.X, 0, -n.Z);
        if (inward.LengthSquared() < 1e-8f) return false;
        var from = point + Vector3.Normalize(inward) * 0.02f + Vector3.UnitY * 0.05f;
        if (!other.Raycast(from, -Vector3.UnitY, out var below, 0.1f)) return false;
        bool ground = below.Normal.Y >= cosLimit - 1e-4f;
        if (ground) landedOnEdge = true;
        return ground;
    }

    bool Sweep(Vector3 c, Vector3 dir, float distance, out Vector3 point, out Vector3 normal, out float dist, out Collider? other)
    {
        point = normal = Vector3.Zero; dist = 0; other = null;
        sweepCentre = c; sweepDir = dir;
        var tree = PhysicsWorld.Current.Tree;
        try
        {
            bool hit = tree.SweepCastCapsule(sweepRadius, halfSegment, JQuaternion.Identity, c.J(), dir.J(), distance,
                preFilter, postFilter, out var proxy, out _, out var pB, out var n, out float lambda);
            other = hit ? PhysicsWorld.OwnerOf(proxy) : null;
            hit = other != null;
            // the terrains after the tree: the nearer wins
            var axis = Vector3.UnitY * halfSegment;
            var terrains = PhysicsWorld.Current.Terrains;
            for (int i = 0; i < terrains.Count; i++)
            {
                var t = terrains[i];
                if (t.LiveField is not { } f || !Blocks(t)) continue;
                if (!f.Sweep(c - axis, c + axis, sweepRadius, dir, hit ? lambda : distance, HeightField.Touching.BlockWhenMovingInto,
                        out float l, out var fp, out var fn, out _)) continue;
                if (hit && l >= lambda) continue;
                hit = true; other = t; proxy = null; lambda = l; dist = l; point = fp; normal = fn;
            }
            if (!hit) return false;
            if (proxy is null) return true;
            dist = lambda;
            point = pB.N();
            normal = -n.N();
            if (lambda <= 0 || normal.LengthSquared() < 1e-8f)
            {
                // touching at the start: take the normal from the contact itself
                if (!Contact(c, (RigidBodyShape)proxy!, out var cn, out _, out point)) return false;
                normal = -cn;
                dist = 0;
            }
            normal = Vector3.Normalize(normal);
        }
        catch (Exception e) { Log.Error($"{DisplayText}: move sweep failed: {e.Message}"); return false; }
        return true;
    }

    bool Contact(Vector3 c, RigidBodyShape shape, out Vector3 normal, out float penetration, out Vector3 point)
    {
        normal = point = Vector3.Zero; penetration = 0;
        var body = shape.RigidBody;
        if (body is null) return false;
        var capsule = SupportPrimitives.CreateCapsule(sweepRadius, halfSegment);
        bool ok = NarrowPhase.Collision(capsule, shape, JQuaternion.Identity, body.Orientation, c.J(), body.Position, out _, out var pB, out var n, out penetration);
        if (!ok) return false;
        normal = n.N(); point = pB.N();
        return normal.LengthSquared() > 1e-10f;
    }

    /// Pushes the capsule out of whatever it overlaps (a platform that rose into it, a spawn inside a wall).
    void Depenetrate(ref Vector3 c)
    {
        var tree = PhysicsWorld.Current.Tree;
        for (int it = 0; it < DepenetrateIterations; it++)
        {
            var ext = new Vector3(sweepRadius, halfSegment + sweepRadius, sweepRadius);
            var box = new JBoundingBox((c - ext).J(), (c + ext).J());
            near.Clear();
            tree.Query(near, box);
            bool pushed = false;
            foreach (var p in near)
            {
                if (!Blocks(p)) continue;
                if (p is HeightField f)
                {
                    if (f.Body is null) continue;
                    var axis = Vector3.UnitY * halfSegment;
                    foreach (int tri in f.TrianglesIn(box))
                    {
                        if (!f.Penetration(tri, c - axis, c + axis, sweepRadius, out var tn, out float tpen) || tpen <= 1e-4f) continue;
                        c -= tn * (tpen + Gap);
                        pushed = true;
                    }
                    continue;
                }
                if (!Contact(c, (RigidBodyShape)p, out var n, out float pen, out _)) continue;
                if (pen <= 1e-4f) continue;
                // the normal points from the capsule into the other shape
                c -= Vector3.Normalize(n) * (pen + Gap);
                pushed = true;
            }
            if (!pushed) break;
        }
    }

    bool Blocks(IDynamicTreeProxy p) => Blocks(PhysicsWorld.OwnerOf(p));

    bool Blocks(Collider? o) => o != null && !ReferenceEquals(o, this) && o.joined && !o.IsTrigger && PhysicsWorld.Current.MayTouch(this, o);

    DynamicTree.SweepCastFilterPre? preCache;
    DynamicTree.SweepCastFilterPost? postCache;
    DynamicTree.SweepCastFilterPre preFilter => preCache ??= Blocks;
    DynamicTree.SweepCastFilterPost postFilter => postCache ??= AcceptSweep;

    bool AcceptSweep(DynamicTree.SweepCastResult r)
    {
        if (r.Lambda > 0) return true;
        // starting in contact: only block when moving into it
        if (r.Entity is not RigidBodyShape s || !Contact(sweepCentre, s, out var n, out _, out _)) return false;
        return Vector3.Dot(Vector3.Normalize(n), sweepDir) > 1e-3f;
    }

    readonly List<ControllerHit> delivering = new();
    bool inDelivery;

    void DeliverHits()
    {
        if (hits.Count == 0) return;
        // most controllers (the characters') have no listener: nothing to copy or walk
        if ((PhysicsWorld.ListenersOf(Object) & PhysicsWorld.HearsControllerHits) == 0) { hits.Clear(); return; }
        // A listener may move the controller again from its callback; only that nested delivery needs a list of
        // its own, so the usual one reuses a buffer instead of copying the hits into a new array each move.
        bool outer = !inDelivery;
        var list = outer ? delivering : new List<ControllerHit>(hits.Count);
        list.Clear();
        list.AddRange(hits);
        hits.Clear();
        inDelivery = true;
        try
        {
            var comps = Object.components;
            for (int k = 0; k < list.Count; k++)
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is not IControllerHitListener l || comps[i].IsDestroyed) continue;
                    try { l.ControllerHit(list[k]); }
                    catch (Exception e) { Log.Error($"{comps[i].DisplayText}: {e}"); }
                    if (IsDestroyed) return;
                }
        }
        finally { if (outer) inDelivery = false; }
    }
}
