using System.Numerics;
using System.Runtime.CompilerServices;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Fallow.Engine.Physics;

/// A solid or trigger shape in the physics world. It takes part while it is enabled and its object is active;
/// it lies on its object's layer. A collider on an object with a rigid body (on itself or a parent) moves with
/// that body; any other collider is static and follows its transform when game code moves it.
public abstract class Collider : Behaviour
{
    [Designer] bool isTrigger;
    [Designer] Vector3 center;                   // local offset of the shape's centre

    /// A trigger reports overlaps (ITriggerListener) and never blocks.
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (value && this is CharacterController) { Log.Error($"A character controller can't be a trigger: {DisplayText}"); return; }
            if (isTrigger == value) return;
            isTrigger = value;
            if (joined) PhysicsWorld.Current.TriggerFlagChanged(this);
        }
    }

    /// Centre of the shape in the object's local space.
    public Vector3 Center
    {
        get => center;
        set { if (!CheckFinite(value, "centre")) return; center = value; ShapeChanged(); }
    }

    /// The rigid body this collider moves with, or null for a static collider.
    public RigidBody? AttachedRigidBody => attached;

    /// The physics layer (the object's).
    public int Layer => Object.Layer;

    /// Whether the collider is in the physics world now (enabled, on an active object).
    public bool InWorld => joined;

    /// World-space box around the collider.
    public abstract Bounds Bounds { get; }

    /// The point of the collider nearest to the given point; the point itself when it is inside.
    public Vector3 ClosestPoint(Vector3 point)
    {
        if (!JitterMath.Finite(point)) { Log.Error($"ClosestPoint with a point that is not a number: {point}"); return point; }
        if (!joined) return Bounds.ClosestPoint(point);
        PhysicsWorld.Current.EnsureSynced();
        if (this is TerrainCollider t) return t.LiveField is { } f ? f.ClosestPoint(point) : point;
        var body = HostBody!;
        var p = SupportPrimitives.CreatePoint();
        var jp = point.J();
        var ori = body.Orientation; var pos = body.Position;
        var identity = JQuaternion.Identity;
        float best = float.MaxValue; Vector3 result = point;
        foreach (var s in shapes)
        {
            if (!Jitter2.Collision.NarrowPhase.Distance(p, s, identity, ori, jp, pos, out _, out var pB, out _, out float d)) return point;
            if (d < best) { best = d; result = pB.N(); }
        }
        return result;
    }

    /// A ray against this collider alone (triggers included); a ray starting inside it misses.
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!Physics.CheckRay(origin, direction, maxDistance, "Collider.Raycast")) return false;
        if (!joined) return false;
        PhysicsWorld.Current.EnsureSynced();
        if (this is TerrainCollider t)
        {
            var unit = Vector3.Normalize(direction);
            if (t.LiveField is not { } f || !f.RayCast(origin, unit, maxDistance, out float l, out var n, out int tri) || l <= 0) return false;
            hit = Physics.MakeHit(t, tri, origin + unit * l, n, l);
            return true;
        }
        var dir = Vector3.Normalize(direction).J();
        var o = origin.J();
        float best = float.MaxValue; RigidBodyShape? bestShape = null; JVector bestN = default;
        foreach (var s in shapes)
            if (s.RayCast(o, dir, out var n, out float l) && l > 0 && l < best && l <= maxDistance) { best = l; bestShape = s; bestN = n; }
        if (bestShape is null) return false;
        hit = Physics.MakeHit(this, bestShape, origin + Vector3.Normalize(direction) * best, bestN.N(), best);
        return true;
    }

    /// Appends this collider's surface as world-space triangles (indices into vertices, three per triangle).
    public abstract void AppendTriangles(List<Vector3> vertices, List<int> indices);

    // ---- engine side

    internal bool joined;
    internal RigidBody? attached;             // host rigid body, when attached
    internal JBody? ownBody;                  // own static (or controller's kinematic) body when not attached
    internal readonly List<RigidBodyShape> shapes = new();
    // the last build's shapes, off every body: the next build refits them instead of making new ones
    internal readonly List<RigidBodyShape> spareShapes = new();
    // whether the spares were made ahead and never used: the first build takes them as if it made them
    bool sparesAhead;
    internal int syncedVersion = -1;
    internal Vector3 syncedScale;
    internal int queryStamp;                  // de-duplicates a collider's many shapes within one query
    internal int contactPairs;                // live contact pairs involving this collider

    /// The body the collider's shapes hang on.
    internal JBody? HostBody => attached != null ? attached!.body : ownBody;

    /// Moves with a rigid body or is a character controller: static pairs never produce trigger events.
    internal bool Moves => attached is { IsDestroyed: false } || this is CharacterController;

    /// Builds the Jitter shapes in host space, given this collider's object pose relative to the host and its scale.
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 relPos, Quaternion relRot, Vector3 scale);

    /// Builds the shapes anew; the last build's shapes (taken off their body first) are refitted where the
    /// collider builds the same kind, so that a rebuild (a scale change, a body back from a pool) makes none.
    internal void RebuildShapes(Vector3 relPos, Quaternion relRot, Vector3 scale)
    {
        RetireShapes();
        try { BuildShapes(shapes, relPos, relRot, scale); }
        finally
        {
            spareShapes.Clear();
            sparesAhead = false;
            // room for the shapes as spares, made with them: a rebuild or a switch-off in play then grows nothing
            if (RefitsShapes) spareShapes.EnsureCapacity(shapes.Count);
        }
    }

    /// Whether the collider's shapes are refitted at a rebuild (not made anew), so that shapes made ahead serve.
    internal virtual bool RefitsShapes => true;

    /// For a collider out of the world that has never built: makes its shapes now and keeps them as spares, so
    /// that switching it on in play makes none (a character's loot box turned on at its death, a dropped weapon).
    internal void MakeShapesAhead()
    {
        if (joined || IsDestroyed || !RefitsShapes || shapes.Count > 0 || spareShapes.Count > 0) return;
        var t = Transform;
        try { BuildShapes(shapes, Vector3.Zero, Quaternion.Identity, t.LossyScale); }
        catch (Exception e) { Log.Error($"{DisplayText}: can't build its shape: {e.Message}"); shapes.Clear(); return; }
        RetireShapes();
        sparesAhead = true;
    }

    /// Keeps the shapes for the next build to refit, where the kind refits; they must be off their body, or
    /// their body out of the world.
    internal void RetireShapes()
    {
        if (RefitsShapes) spareShapes.AddRange(shapes);
        shapes.Clear();
    }

    /// Forgets the shapes and the spare ones (the world they were made for is gone).
    internal void ForgetShapes()
    {
        shapes.Clear();
        spareShapes.Clear();
        sparesAhead = false;
    }

    /// A spare shape wrapping a T, taken for refitting, or null.
    internal ColliderShape? TakeSpare<T>(out T inner) where T : RigidBodyShape
    {
        for (int i = 0; i < spareShapes.Count; i++)
            if (spareShapes[i] is ColliderShape { OriginalShape: T t } s && s.RigidBody is null)
            {
                spareShapes.RemoveAt(i);
                inner = t;
                // the library orders contacts by their shapes' ids: a shape made ahead takes its ids now, in the
                // order a new one would (the inner shape, then its placement), so that play goes as it would
                if (sparesAhead) { NewId(t); NewId(s); }
                return s;
            }
        inner = null!;
        return null;
    }

    // the id the library gives a shape as it makes it
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = nameof(Shape.ShapeId))]
    static extern ref ulong ShapeIdOf(Shape shape);

    static void NewId(Shape shape) => ShapeIdOf(shape) = Jitter2.World.RequestId();

    /// A capsule of this radius and segment length, or a sphere when the segment is nil: a spare one refitted,
    /// or new.
    internal RigidBodyShape CapsuleOrSphere(float radius, float length, out ColliderShape? reuse)
    {
        if (length > 1e-5f)
        {
            reuse = TakeSpare(out CapsuleShape capsule);
            if (reuse is null) return new CapsuleShape(radius, length);
            capsule.Radius = radius;
            capsule.Length = length;
            return capsule;
        }
        reuse = TakeSpare(out SphereShape sphere);
        if (reuse is null) return new SphereShape(radius);
        sphere.Radius = radius;
        return sphere;
    }

    /// Volume-weighted centre of the convex shapes in host space (for the body's centre of mass).
    internal virtual bool ContributesMass => true;

    private protected override void EngineEnable() => PhysicsWorld.Current.Join(this);
    private protected override void EngineDisable() => PhysicsWorld.Current.Leave(this);
    private protected override void EngineDestroy() => PhysicsWorld.Current.Leave(this);

    /// Rebuilds the shapes after a size change.
    protected void ShapeChanged() { if (joined) PhysicsWorld.Current.Rebuild(this); }

    /// Refuses a value that is not a number, with an error line.
    protected bool CheckFinite(Vector3 v, string what)
    {
        if (JitterMath.Finite(v)) return true;
        Log.Error($"{DisplayText}: {what} must be a number: {v}");
        return false;
    }

    /// Refuses a negative or not-a-number size, with an error line.
    protected bool CheckSize(float v, string what)
    {
        if (float.IsFinite(v) && v >= 0) return true;
        Log.Error($"{DisplayText}: {what} must be 0 or more: {v}");
        return false;
    }

    /// Wraps a shape placed at a local centre and rotation of the collider's object into host space.
    /// A spare wrapper given as reuse (holding inner) is placed again instead.
    internal ColliderShape Place(RigidBodyShape inner, Vector3 relPos, Quaternion relRot, Vector3 localCentre, Quaternion localRot, ColliderShape? reuse = null)
    {
        var t = relPos + Vector3.Transform(localCentre, relRot);
        var r = Quaternion.Normalize(relRot * localRot);
        if (reuse is null) return new ColliderShape(this, inner, t.J(), r.JM());
        reuse.Translation = t.J();
        reuse.Transformation = r.JM();
        return reuse;
    }

    /// Local-to-world of the collider's object.
    internal Matrix4x4 ObjectMatrix => Transform.LocalToWorld;

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// World box of a local box given by its centre and half size, under the object's full transform.
    internal Bounds LocalBoxToWorld(Vector3 localCentre, Vector3 half)
    {
        var m = ObjectMatrix;
        var c = Vector3.Transform(localCentre, m);
        var ax = new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M12), MathF.Abs(m.M13)) * half.X;
        var ay = new Vector3(MathF.Abs(m.M21), MathF.Abs(m.M22), MathF.Abs(m.M23)) * half.Y;
        var az = new Vector3(MathF.Abs(m.M31), MathF.Abs(m.M32), MathF.Abs(m.M33)) * half.Z;
        return new Bounds(c, (ax + ay + az) * 2f);
    }
}
