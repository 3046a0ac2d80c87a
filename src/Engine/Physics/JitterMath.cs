using System.Numerics;
using Jitter2.LinearMath;

namespace Fallow.Engine.Physics;

/// Conversions between our maths types and the physics library's own (both plain float structs).
internal static class JitterMath
{
    public static JVector J(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 N(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion J(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion N(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static JMatrix JM(this Quaternion q) => JMatrix.CreateFromQuaternion(q.J());

    public static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    public static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    public static Vector3 NormalizedOrZero(Vector3 v)
    {
        float l = v.Length();
        return l > 1e-12f ? v / l : Vector3.Zero;
    }

    /// Smallest rotation about y-up capsules to the given axis (0 x, 1 y, 2 z).
    public static Quaternion AxisRotation(CapsuleAxis axis) => axis switch
    {
        CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
        CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };
}
