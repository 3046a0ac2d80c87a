/*
 * Keeps a box's size unscaled and hands a changed size on through ShapeChanged; BuildShapes
 * applies the scale it is given, while the bounds and triangles go through the object's transform.
 */
using System.Numerics;
using Fallow.Engine.Scene;
using Jitter2.Collision.Shapes;

namespace Fallow.Engine.Physics;

/// A box collider: a centre and a full size in the object's local space (scaled by the transform).
public sealed class BoxCollider : Collider
{
    [Designer] Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            if (!CheckFinite(value, "size")) return;
            if (value.X < 0 || value.Y < 0 || value.Z < 0) { Platform.Log.Error($"{DisplayText}: size must be 0 or more: {value}"); return; }
            size = value;
            ShapeChanged();
        }
    }

    public override Bounds Bounds => LocalBoxToWorld(Center, size * 0.5f);

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 relPos, Quaternion relRot, Vector3 scale)
    {
        // A mirroring scale is negative, hence the absolute value, and the floor keeps a flat box
        // from getting a zero side: size (2, 0, 1) at scale (1, 1, -3) gives (2, 0.0001, 3).
        var s = Vector3.Max(Vector3.Abs(size * scale), new Vector3(1e-4f));
        var reuse = TakeSpare(out BoxShape box);
        if (reuse is null) box = new BoxShape(s.X, s.Y, s.Z);
        else box.Size = s.J();
        into.Add(Place(box, relPos, relRot, Center * scale, Quaternion.Identity, reuse));
    }

    public override void AppendTriangles(List<Vector3> vertices, List<int> indices)
        => Primitives.AppendBox(vertices, indices, ObjectMatrix, Center, size * 0.5f);
}
