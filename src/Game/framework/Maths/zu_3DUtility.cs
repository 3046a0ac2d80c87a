using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Physics;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// 3D helpers of the framework: horizontal vectors, screen, sight and range tests, signed look angles, the
/// turn of a bone toward a look direction, and coloured primitives for visual debugging. Angles in degrees.
public static class zu_3DUtility
{
    public static Vector3 HorizontalVector(Vector3 value) => new(value.X, 0, value.Z);

    /// Spherical blend of two vectors as seen from the origin: the direction turns by the fraction (clamped to
    /// 0..1) of the angle between them while the length blends linearly.
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var da = a / la;
        var db = b / lb;
        float dot = Math.Clamp(Vector3.Dot(da, db), -1, 1);
        float angle = MathF.Acos(dot);
        float length = la + (lb - la) * t;
        if (angle < 1e-5f) return Vector3.Normalize(Vector3.Lerp(da, db, t)) * length;
        // Opposite directions have no plane of their own: turn about any axis across them.
        var across = db - da * dot;
        if (across.LengthSquared() < 1e-12f)
        {
            across = Vector3.Cross(da, MathF.Abs(da.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        }
        across = Vector3.Normalize(across);
        float turn = angle * t;
        return (da * MathF.Cos(turn) + across * MathF.Sin(turn)) * length;
    }

    /// The point moved straight from `current` towards `target` by at most `maxDistance`, never past it.
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        float length = d.Length();
        if (length <= maxDistance || length < 1e-9f) return target;
        return current + d / length * maxDistance;
    }

    /// Blends an angle in degrees the shorter way round the circle, by the fraction clamped to 0..1.
    public static float LerpAngle(float a, float b, float t)
    {
        float d = (b - a) % 360f;
        if (d < 0) d += 360f;
        if (d > 180f) d -= 360f;
        return a + d * Math.Clamp(t, 0, 1);
    }

    /// The up axis turned by a uniformly random rotation: a random direction over the whole sphere.
    public static Vector3 RandomHorizontalDirection() => Normalise(Vector3.Transform(Vector3.UnitY, RandomRotation(zu_MathUtility.Source)));

    /// Whether the point is in front of the camera and the renderer is drawn by some camera.
    public static bool OnScreen(Camera? camera, Renderer? renderer, Vector3 worldPosition, out Vector3 screenPosition)
    {
        screenPosition = Vector3.Zero;
        if (camera == null || renderer == null || !renderer!.IsVisible) return false;
        screenPosition = camera!.WorldToScreenPoint(worldPosition);
        return screenPosition.Z >= 0;
    }

    /// Whether nothing blocks the line from `from` to the target (plus an offset), or the first thing hit is
    /// the target's own hierarchy seen from its root.
    public static bool InLineOfSight(Vector3 from, Transform target, Vector3 targetOffset, int layerMask)
    {
        if (!Physics.Linecast(from, target.Position + targetOffset, out var hit, layerMask)) return true;
        var hitObject = hit.Object;
        return hitObject != null && ReferenceEquals(hitObject!.Transform.Root, target);
    }

    /// Whether the distance is at most the range (inclusive).
    public static bool WithinRange(Vector3 from, Vector3 to, float range, out float distance)
    {
        distance = (to - from).Length();
        return distance <= range;
    }

    /// The distance from the point to the ray's line (also behind its origin).
    public static float DistanceToRay(Ray ray, Vector3 point) => Vector3.Cross(ray.Direction, point - ray.Origin).Length();

    /// The angle from the forward direction to the target: positive to the right, negative to the left.
    public static float LookAtAngle(Vector3 fromPosition, Vector3 fromForward, Vector3 toPosition)
    {
        var d = Normalise(toPosition - fromPosition);
        float a = Angle(fromForward, d);
        return Vector3.Cross(fromForward, d).Y < 0 ? -a : a;
    }

    public static float LookAtAngleHorizontal(Vector3 fromPosition, Vector3 fromForward, Vector3 toPosition)
        => LookAtAngle(HorizontalVector(fromPosition), HorizontalVector(fromForward), HorizontalVector(toPosition));

    /// The signed angle between two directions flattened onto the plane across the axis.
    public static float AngleAroundAxis(Vector3 dirA, Vector3 dirB, Vector3 axis)
    {
        var a = dirA - Project(dirA, axis);
        var b = dirB - Project(dirB, axis);
        float angle = Angle(a, b);
        return Vector3.Dot(axis, Vector3.Cross(a, b)) < 0 ? -angle : angle;
    }

    /// The rotation that turns a bone, resting along `referenceLookDir` and `referenceUpDir` in its parent's
    /// space, toward `worldLookDir` by the fraction `amount`.
    public static Quaternion GetBoneLookRotationInWorldSpace(Quaternion originalRotation, Quaternion parentRotation, Vector3 worldLookDir,
        float amount, Vector3 referenceLookDir, Vector3 referenceUpDir, Quaternion relativeWorldSpaceDifference)
    {
        var lookDir = Vector3.Transform(Normalise(worldLookDir), Quaternion.Inverse(parentRotation));
        float hAngle = AngleAroundAxis(referenceLookDir, lookDir, referenceUpDir);
        var flat = lookDir - Project(lookDir, referenceUpDir);
        var side = Vector3.Cross(referenceUpDir, lookDir);
        float vAngle = AngleAroundAxis(flat, lookDir, side);
        var referenceRight = Vector3.Cross(referenceUpDir, referenceLookDir);
        var turn = Rotations.AngleAxis(hAngle, referenceUpDir) * Rotations.AngleAxis(vAngle, referenceRight);
        var newLook = Vector3.Transform(referenceLookDir, turn);
        var newUp = referenceUpDir;
        OrthoNormalise(ref newLook, ref newUp);
        OrthoNormalise(ref newLook, ref newUp);
        var target = parentRotation * Rotations.LookRotation(newLook, newUp);
        var rest = parentRotation * Rotations.LookRotation(referenceLookDir, referenceUpDir);
        var delta = target * Quaternion.Inverse(rest);
        return Blend(Quaternion.Identity, delta, amount) * originalRotation * relativeWorldSpaceDifference;
    }

    /// A coloured primitive for debugging, named "Debug" plus its kind; with a pivot offset it hangs from an
    /// empty pivot object, which is returned instead.
    public static SceneObject DebugPrimitive(PrimitiveShape primitiveType, Vector3 scale, Color color, Vector3 pivotOffset, Transform? parent)
    {
        var material = new Material(color, "Debug", "Transparent/Diffuse");
        var primitive = new SceneObject(KindName(primitiveType));
        primitive.Add<MeshRenderer>().UseShape(primitiveType).SharedMaterial = material;
        Collider? collider = primitiveType switch
        {
            PrimitiveShape.Sphere => primitive.Add<SphereCollider>(),
            PrimitiveShape.Capsule or PrimitiveShape.Cylinder => primitive.Add<CapsuleCollider>(),
            PrimitiveShape.Box => primitive.Add<BoxCollider>(),
            _ => null,
        };
        if (collider != null) collider!.Enabled = false;   // a debug shape never blocks anything
        primitive.Transform.LocalScale = scale;
        primitive.Name = "Debug" + primitive.Name;
        var outer = primitive;
        if (pivotOffset != Vector3.Zero)
        {
            outer = new SceneObject(primitive.Name);
            primitive.Name = primitive.Name.Replace("Debug", "");
            primitive.Transform.SetParent(outer.Transform, false);
            primitive.Transform.LocalPosition = pivotOffset;
        }
        if (parent != null)
        {
            outer.Transform.SetParent(parent, false);
            outer.Transform.LocalPosition = Vector3.Zero;
        }
        return outer;
    }

    /// A thin yellow rod along the parent's forward axis.
    public static SceneObject DebugPointer(Transform? parent)
        => DebugPrimitive(PrimitiveShape.Sphere, new Vector3(0.01f, 0.01f, 3), new Color(1, 1, 0, 0.75f), new Vector3(0, 0, 1), parent);

    /// A half-transparent red ball.
    public static SceneObject DebugBall(Transform? parent)
        => DebugPrimitive(PrimitiveShape.Sphere, new Vector3(0.25f), new Color(1, 0, 0, 0.5f), Vector3.Zero, parent);

    static string KindName(PrimitiveShape shape) => shape == PrimitiveShape.Box ? "Cube" : shape.ToString();

    // ---- the vector operations the helpers are written in

    static Vector3 Normalise(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }

    static float Angle(Vector3 a, Vector3 b)
    {
        float denominator = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denominator < 1e-15f) return 0;
        float cos = Math.Clamp(Vector3.Dot(a, b) / denominator, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    static Vector3 Project(Vector3 v, Vector3 n)
    {
        float nn = Vector3.Dot(n, n);
        return nn < 1e-15f ? Vector3.Zero : n * (Vector3.Dot(v, n) / nn);
    }

    static void OrthoNormalise(ref Vector3 normal, ref Vector3 tangent)
    {
        normal = Normalise(normal);
        tangent = Normalise(tangent - Project(tangent, normal));
    }

    static Quaternion Blend(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Lerp(a, b, Math.Clamp(t, 0f, 1f)));

    internal static Quaternion RandomRotation(Random random)
    {
        // Uniform over all rotations: three uniform numbers mapped onto the unit sphere of quaternions.
        double u1 = random.NextDouble(), u2 = random.NextDouble() * 2 * Math.PI, u3 = random.NextDouble() * 2 * Math.PI;
        double a = Math.Sqrt(1 - u1), b = Math.Sqrt(u1);
        return new Quaternion((float)(a * Math.Sin(u2)), (float)(a * Math.Cos(u2)), (float)(b * Math.Sin(u3)), (float)(b * Math.Cos(u3)));
    }
}
