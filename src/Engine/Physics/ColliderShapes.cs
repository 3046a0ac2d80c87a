using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fallow.Engine.Physics;

/// A convex shape of a collider, placed in its host body's space; carries the collider it belongs to.
internal sealed class ColliderShape : TransformedShape
{
    public readonly Collider Owner;

    /// Whether the body it is on is dynamic, set when it goes onto a body and when that body's motion changes:
    /// the broadphase filter asks it of every pair it looks at, and the library keeps the motion two loads away.
    public bool OnDynamic;

    // The placement's turn as a quaternion and whether the placement is a pure turn. The library's box works
    // the turn out of the matrix at every call, and boxes are asked for each time a hit box moves: kept here, it
    // is worked out the same way once per placement. Not ready while the library's constructor or setters ask.
    JQuaternion turn;
    bool turnReady;

    public ColliderShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix rotation) : base(shape, translation, rotation)
    {
        Owner = owner;
        KeepTurn();
    }

    public new JMatrix Transformation
    {
        get => base.Transformation;
        set { turnReady = false; base.Transformation = value; KeepTurn(); }
    }

    void KeepTurn()
    {
        var m = base.Transformation;
        // the library takes anything but a turn (a mirror, a shear) through its general support-point box
        turnReady = MathHelper.IsRotationMatrix(m, 1e-6f);
        if (turnReady) turn = JQuaternion.CreateFromMatrix(m);
    }

    /// The placement's turn, when the placement is a pure turn.
    public bool Turned(out JQuaternion placement) { placement = turn; return turnReady; }

    /// The library's box of a turned and offset shape, with the turn kept: the same operations on the same numbers.
    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        if (!turnReady) { base.CalculateBoundingBox(in orientation, in position, out box); return; }
        var q = orientation * turn;
        var at = JVector.Transform(base.Translation, orientation) + position;
        OriginalShape.CalculateBoundingBox(in q, in at, out box);
    }

    /// Keeps as the world box the box at its body's pose, as the library's own update (with no step ahead) does
    /// for a shape on a body, and gives it: the sync asks it of each moved hit box, past two calls through the body.
    public JBoundingBox BoxAt(in JQuaternion orientation, in JVector position)
    {
        CalculateBoundingBox(in orientation, in position, out var box);
        WorldBoundingBox = box;
        return box;
    }

    /// Grows the world box by a margin on every side and by a lead on the side it points to, for the broadphase
    /// to take it as the box to stay within.
    public void Widen(float margin, JVector lead)
    {
        var box = WorldBoundingBox;
        var m = new JVector(margin);
        WorldBoundingBox = new JBoundingBox(box.Min - m + JVector.Min(lead, JVector.Zero), box.Max + m + JVector.Max(lead, JVector.Zero));
    }

    /// Puts back the world box it had before Widen, once the broadphase has taken the widened one.
    public void Unwiden(in JBoundingBox box) => WorldBoundingBox = box;
}

/// One triangle of a mesh or terrain collider. Rays are tested here on both faces, because the library's own
/// triangle ray test misses rays that run straight along an axis (a ground ray straight down, for one).
internal sealed class ColliderTriangle : TriangleShape
{
    public readonly Collider Owner;
    readonly JVector a, b, c;

    public ColliderTriangle(Collider owner, TriangleMesh mesh, int index) : base(mesh, index)
    {
        Owner = owner;
        var t = mesh.Indices[index];
        a = mesh.Vertices[t.IndexA]; b = mesh.Vertices[t.IndexB]; c = mesh.Vertices[t.IndexC];
    }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
        => Intersect(a, b, c, origin, direction, 0f, out normal, out lambda);

    /// A ray against a triangle, from either side, with the normal facing the ray; slack widens the triangle by
    /// that share of its edges, so that a ray along a shared edge hits one of its two triangles.
    public static bool Intersect(in JVector a, in JVector b, in JVector c, in JVector origin, in JVector direction, float slack, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = float.MaxValue;
        var e1 = b - a; var e2 = c - a;
        var p = JVector.Cross(direction, e2);
        float det = JVector.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = origin - a;
        float u = JVector.Dot(s, p) * inv;
        if (u < -slack || u > 1f + slack) return false;
        var q = JVector.Cross(s, e1);
        float v = JVector.Dot(direction, q) * inv;
        if (v < -slack || u + v > 1f + slack) return false;
        float t = JVector.Dot(e2, q) * inv;
        if (t <= 0f) return false;
        var n = JVector.Cross(e1, e2);
        n = JVector.Normalize(n);
        if (JVector.Dot(n, direction) > 0) n = -n;
        normal = n;
        lambda = t;
        return true;
    }

    /// Barycentric weights (of b and c) of a local point on the triangle's plane.
    public (float U, float V) Barycentric(JVector local)
    {
        var e1 = b - a; var e2 = c - a; var p = local - a;
        float d00 = JVector.Dot(e1, e1), d01 = JVector.Dot(e1, e2), d11 = JVector.Dot(e2, e2);
        float d20 = JVector.Dot(p, e1), d21 = JVector.Dot(p, e2);
        float den = d00 * d11 - d01 * d01;
        if (MathF.Abs(den) < 1e-20f) return (0, 0);
        return ((d11 * d20 - d01 * d21) / den, (d00 * d21 - d01 * d20) / den);
    }

    public static Collider? OwnerOf(IDynamicTreeProxy? p) => p switch
    {
        ColliderShape s => s.Owner,
        ColliderTriangle t => t.Owner,
        HeightField h => h.Owner,
        _ => null,
    };
}
