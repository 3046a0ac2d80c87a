/*
 * Keeps a capsule as unscaled height, radius and axis, and works out its scaled dimensions on
 * demand. Scaled holds the one rule for applying a scale: WorldSegment feeds it the transform's
 * scale to serve the bounds and triangles, while BuildShapes feeds it the scale passed in. A size
 * that fails its check leaves the old value in place and skips ShapeChanged.
 */
using System.Numerics;
using Fallow.Engine.Scene;
using Jitter2.Collision.Shapes;

namespace Fallow.Engine.Physics;

/// A capsule collider: total height (end to end) along a local axis, and a radius.
public sealed class CapsuleCollider : Collider
{
    [Designer] float radius = 0.5f;
    [Designer] float height = 2f;
    [Designer] CapsuleAxis direction = CapsuleAxis.Y;

    public float Radius { get => radius; set { if (!CheckSize(value, "radius")) return; radius = value; ShapeChanged(); } }
    public float Height { get => height; set { if (!CheckSize(value, "height")) return; height = value; ShapeChanged(); } }
    public CapsuleAxis Direction { get => direction; set { direction = value; ShapeChanged(); } }

    /// World-space centres of the two end spheres and the world radius.
    public (Vector3 A, Vector3 B, float Radius) WorldSegment()
    {
        var s = Transform.LossyScale;
        var (r, half) = Scaled(s);
        var axis = direction switch { CapsuleAxis.X => Vector3.UnitX, CapsuleAxis.Z => Vector3.UnitZ, _ => Vector3.UnitY };
        var c = Transform.TransformPoint(Center);
        var d = Transform.TransformDirection(axis) * half;
        return (c - d, c + d, r);
    }

    (float Radius, float HalfSegment) Scaled(Vector3 s)
    {
        s = Vector3.Abs(s);
        float axisScale, r;
        // The cross-section stays round under uneven scale, so the radius takes the larger of the
        // two scales across the axis.
        switch (direction)
        {
            case CapsuleAxis.X: axisScale = s.X; r = radius * MathF.Max(s.Y, s.Z); break;
            case CapsuleAxis.Z: axisScale = s.Z; r = radius * MathF.Max(s.X, s.Y); break;
            default: axisScale = s.Y; r = radius * MathF.Max(s.X, s.Z); break;
        }
        // Height includes both round ends, so the radius comes off the half height: 2 and 0.5
        // leave 0.5 at scale 1, but scale (3, 1, 1) along Y makes r 1.5 and the result stops at 0,
        // a sphere.
        float half = MathF.Max(0, height * axisScale * 0.5f - r);
        return (r, half);
    }

    public override Bounds Bounds
    {
        get
        {
            var (a, b, r) = WorldSegment();
            var bounds = Bounds.FromMinMax(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
            return bounds;
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 relPos, Quaternion relRot, Vector3 scale)
    {
        var (r, half) = Scaled(scale);
        r = MathF.Max(r, 1e-4f);
        var inner = CapsuleOrSphere(r, half > 1e-5f ? half * 2 : 0, out var reuse);
        into.Add(Place(inner, relPos, relRot, Center * scale, JitterMath.AxisRotation(direction), reuse));
    }

    public override void AppendTriangles(List<Vector3> vertices, List<int> indices)
    {
        var (a, b, r) = WorldSegment();
        Primitives.AppendCapsule(vertices, indices, a, b, r);
    }
}
