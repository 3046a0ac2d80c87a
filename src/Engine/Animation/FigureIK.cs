using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Animation;

/// The inverse-kinematics solvers of the animator's IK pass, working on the world poses of a figure's parts.
/// Parts face their object's forward axis (z), as the figures are built.
internal static class FigureIK
{
    /// Turns the body, head and eyes toward a point. The turn is shared out along spine, chest, neck and head, each
    /// taking its part of what is left, so that a full head weight leaves the head facing the point.
    public static void LookAt(Transform?[] fig, Vector3 target, float weight, float body, float head, float eyes, float clamp)
    {
        var headT = First(fig, HeadFirst);
        if (headT == null) return;
        var origin = headT.Position;
        var toTarget = target - origin;
        float dist = toTarget.Length();
        if (dist < 1e-4f) return;
        var forward = headT.Forward;

        // clamp the look direction to a cone around the animated facing
        float maxAngle = (1 - clamp) * 180f;
        float angle = AngleDeg(forward, toTarget);
        if (angle > maxAngle && angle > 1e-3f)
        {
            var q = Quaternion.Slerp(Quaternion.Identity, Rotations.FromTo(forward, toTarget), maxAngle / angle);
            toTarget = Vector3.Transform(Vector3.Normalize(forward), q) * dist;
        }
        var aim = origin + toTarget;

        Turn(fig[(int)FigureBone.Spine], headT, aim, body * weight * 0.4f);
        Turn(fig[(int)FigureBone.Chest], headT, aim, body * weight * 0.6f);
        Turn(fig[(int)FigureBone.Neck], headT, aim, head * weight * 0.5f);
        Turn(fig[(int)FigureBone.Head], headT, aim, head * weight);

        float eyeShare = eyes * weight;
        if (eyeShare > 0)
        {
            var left = fig[(int)FigureBone.LeftEye];
            var right = fig[(int)FigureBone.RightEye];
            if (left != null) Turn(left, left, aim, eyeShare);
            if (right != null) Turn(right, right, aim, eyeShare);
        }
    }

    // Turns one part so that the looking part's forward moves the given share of the way toward the aim point.
    static void Turn(Transform? part, Transform looker, Vector3 aim, float share)
    {
        if (part == null || share <= 0) return;
        var dir = aim - looker.Position;
        if (dir.LengthSquared() < 1e-8f) return;
        var q = Rotations.FromTo(looker.Forward, dir);
        part.Rotation = Quaternion.Normalize(Quaternion.Slerp(Quaternion.Identity, q, Math.Min(1, share)) * part.Rotation);
    }

    /// Two-part limb: bends the middle joint and swings the upper part so the end reaches the goal (as far as the
    /// limb reaches), bending in the plane of the hint when it has weight, else in the plane it already bends in.
    public static void SolveLimb(Transform upper, Transform lower, Transform end, Vector3 goal, float positionWeight,
        Quaternion goalRotation, float rotationWeight, Vector3 hint, float hintWeight)
    {
        if (positionWeight > 0)
        {
            Vector3 a = upper.Position, b = lower.Position, c = end.Position;
            var target = Vector3.Lerp(c, goal, positionWeight);
            float lab = Vector3.Distance(a, b), lbc = Vector3.Distance(b, c);
            var at = target - a;
            float dist = at.Length();
            if (lab > 1e-5f && lbc > 1e-5f && dist > 1e-5f)
            {
                var dir = at / dist;
                dist = Math.Clamp(dist, MathF.Abs(lab - lbc) + 1e-4f, lab + lbc - 1e-4f);
                var pole = Vector3.Normalize(b - a);
                if (hintWeight > 0 && (hint - a).LengthSquared() > 1e-8f)
                    pole = Vector3.Lerp(pole, Vector3.Normalize(hint - a), hintWeight);
                var ortho = pole - dir * Vector3.Dot(pole, dir);
                if (ortho.LengthSquared() < 1e-8f)
                {
                    // limb straight toward the goal: keep the plane it bends in now
                    var n = Vector3.Cross(b - a, c - b);
                    ortho = n.LengthSquared() > 1e-10f ? Vector3.Cross(n, dir) : Perpendicular(dir);
                }
                ortho = Vector3.Normalize(ortho);
                float cosA = Math.Clamp((lab * lab + dist * dist - lbc * lbc) / (2 * lab * dist), -1f, 1f);
                float sinA = MathF.Sqrt(1 - cosA * cosA);
                var bNew = a + dir * (cosA * lab) + ortho * (sinA * lab);
                var cNew = a + dir * dist;
                upper.Rotation = Quaternion.Normalize(Rotations.FromTo(b - a, bNew - a) * upper.Rotation);
                Vector3 b2 = lower.Position, c2 = end.Position;
                lower.Rotation = Quaternion.Normalize(Rotations.FromTo(c2 - b2, cNew - b2) * lower.Rotation);
            }
        }
        if (rotationWeight > 0) end.Rotation = Quaternion.Slerp(end.Rotation, goalRotation, rotationWeight);
    }

    static readonly FigureBone[] HeadFirst = { FigureBone.Head, FigureBone.Neck, FigureBone.Chest, FigureBone.Spine };

    static Transform? First(Transform?[] fig, FigureBone[] order)
    {
        foreach (var b in order) { var t = fig[(int)b]; if (t != null) return t; }
        return null;
    }

    static float AngleDeg(Vector3 a, Vector3 b)
    {
        float d = Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b));
        return MathF.Acos(Math.Clamp(d, -1f, 1f)) * Rotations.Rad2Deg;
    }

    static Vector3 Perpendicular(Vector3 v)
    {
        var p = Vector3.Cross(v, MathF.Abs(v.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX);
        return Vector3.Normalize(p);
    }
}
