/*
 * Gives a ball-shaped collider its physics shape, bounds and triangles; bounds and triangles use
 * the transform's world scale, while the built shape uses the scale passed in.
 */
using System.Numerics;
using Fallow.Engine.Scene;
using Jitter2.Collision.Shapes;

namespace Fallow.Engine.Physics;

/// A sphere collider; the radius scales with the largest axis of the object's scale.
public sealed class SphereCollider : Collider
{
    [Designer] float radius = 0.5f;

    /// <summary>
    /// A value CheckSize refuses leaves the old radius and skips ShapeChanged.
    /// </summary>
    public float Radius { get => radius; set { if (!CheckSize(value, "radius")) return; radius = value; ShapeChanged(); } }

    /// The radius in world units.
    public float WorldRadius => radius * MaxAbs(Transform.LossyScale);

    public override Bounds Bounds
    {
        get
        {
            float r = WorldRadius;
            return new Bounds(Transform.TransformPoint(Center), new Vector3(2 * r));
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 relPos, Quaternion relRot, Vector3 scale)
    {
        // Radius 0.5 at scale (1, 3, 2) gives 1.5; the floor keeps the shape's radius positive at
        // zero scale.
        float r = MathF.Max(radius * MaxAbs(scale), 1e-4f);
        var reuse = TakeSpare(out SphereShape sphere);
        if (reuse is null) sphere = new SphereShape(r);
        else sphere.Radius = r;
        into.Add(Place(sphere, relPos, relRot, Center * scale, Quaternion.Identity, reuse));
    }

    /// <summary>
    /// Both capsule ends are the same point, which leaves a sphere.
    /// </summary>
    public override void AppendTriangles(List<Vector3> vertices, List<int> indices)
        => Primitives.AppendCapsule(vertices, indices, Transform.TransformPoint(Center), Transform.TransformPoint(Center), WorldRadius);
}
