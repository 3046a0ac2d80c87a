using System.Numerics;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Animation;

/// Turns an animated figure's parts into rigid bodies linked by joints, and back. While animated, the parts'
/// bodies are kinematic and follow the animation (so they push and can be hit). GoLimp hands the parts to the
/// physics: the animator stops and the bodies fall with the velocity the animation gave them. BlendToAnimation
/// makes the bodies kinematic again, switches the animator back on and moves every part from where it lies to the
/// animated pose over the given seconds.
/// When it starts, the parts of the Animator's figure (hips, spine, chest, head, upper and lower arms and legs)
/// that have no rigid body get one, a capsule (or for the head a sphere) sized from the part when they have no
/// collider, and a joint to the nearest part above them when they have none; parts already set up in content are
/// used as they are. Bodies are listed parents first, the order in which the physics writes them back.
public sealed class Ragdoll : Behaviour
{
    /// Mass of the whole figure, shared out over the parts that get new bodies.
    public float totalMass = 70f;
    /// Radius of the capsules made for limbs (the trunk's are twice as thick).
    public float limbRadius = 0.07f;
    /// Make bodies, colliders and joints for parts that lack them.
    public bool buildMissing = true;

    /// The most parts a ragdoll builds (one body, collider and joint each).
    internal static int PartCount => PartTable.Length;

    static readonly (FigureBone Bone, float MassShare, float Twist, float Swing)[] PartTable =
    {
        (FigureBone.Hips, 0.15f, 0, 0),
        (FigureBone.Spine, 0.10f, 15, 20),
        (FigureBone.Chest, 0.20f, 15, 20),
        (FigureBone.Head, 0.08f, 40, 35),
        (FigureBone.LeftUpperArm, 0.035f, 40, 70),
        (FigureBone.LeftLowerArm, 0.03f, 60, 10),
        (FigureBone.RightUpperArm, 0.035f, 40, 70),
        (FigureBone.RightLowerArm, 0.03f, 60, 10),
        (FigureBone.LeftUpperLeg, 0.10f, 20, 50),
        (FigureBone.LeftLowerLeg, 0.065f, 60, 10),
        (FigureBone.RightUpperLeg, 0.10f, 20, 50),
        (FigureBone.RightLowerLeg, 0.065f, 60, 10),
    };

    sealed class Part
    {
        public Transform T = null!;
        public RigidBody Body = null!;
        public Vector3 BlendFromPosition, TargetPosition, RestLocalPosition;
        public Quaternion BlendFromRotation, TargetRotation, RestLocalRotation;
    }

    readonly List<Part> parts = new();
    // The parts' transforms and where each was after the last frame, side by side: the after-frame note of
    // every figure reads nothing else.
    Transform[] partTransforms = Array.Empty<Transform>();
    Vector3[] lastPositions = Array.Empty<Vector3>();
    Animator? animator;
    bool prepared, limp, blending;
    float blendTime, blendElapsed;

    /// Whether the parts are in the physics' hands.
    public bool IsLimp => limp;
    /// Whether the parts are on their way back to the animated pose.
    public bool IsBlending => blending;

    /// The parts' bodies, parents first.
    public List<RigidBody> Bodies() { Prepare(); return parts.Select(p => p.Body).ToList(); }

    protected internal override void OnStart() => Prepare();

    /// Finds (and where asked, makes) the parts' bodies, colliders and joints. Runs once; later calls do nothing.
    public void Prepare()
    {
        if (prepared) return;
        prepared = true;
        animator = Get<Animator>();
        var found = new List<(Transform T, FigureBone Bone, float Share, float Twist, float Swing)>();
        if (animator != null)
            foreach (var (bone, share, twist, swing) in PartTable)
            {
                var t = animator.GetBoneTransform(bone);
                if (t != null) found.Add((t, bone, share, twist, swing));
            }
        // bodies the content put on other parts count too
        foreach (var rb in Object.GetAllInChildren<RigidBody>(includeInactive: true))
            if (!found.Any(f => f.T == rb.Transform)) found.Add((rb.Transform, FigureBone.Hips, 0, 0, 0));
        found.Sort((a, b) => a.T.Depth.CompareTo(b.T.Depth));
        if (found.Count == 0) { Log.Warning($"{DisplayText}: the figure has no parts to make a ragdoll of"); return; }

        float shares = found.Sum(f => f.Share);
        foreach (var (t, bone, share, twist, swing) in found)
        {
            var body = t.Object.Get<RigidBody>();
            if (body == null)
            {
                if (!buildMissing) continue;
                body = t.Object.Add<RigidBody>();
                body.Mass = MathF.Max(0.5f, totalMass * (shares > 0 ? share / shares : 1f / found.Count));
            }
            body.IsKinematic = true;
            if (buildMissing && t.Object.Get<Collider>() == null) AddCollider(t, bone);
            parts.Add(new Part { T = t, Body = body, RestLocalPosition = t.LocalPosition, RestLocalRotation = t.LocalRotation });
        }
        partTransforms = parts.Select(p => p.T).ToArray();
        lastPositions = partTransforms.Select(t => t.Position).ToArray();
        if (!buildMissing) return;
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            if (p.T.Object.Get<CharacterJoint>() != null) continue;
            var parent = NearestPartAbove(p.T);
            if (parent is null) continue;
            var (_, bone, _, twist, swing) = found.First(f => f.T == p.T);
            var joint = p.T.Object.Add<CharacterJoint>();
            joint.ConnectedBody = parent.Body;
            joint.Anchor = Vector3.Zero;
            var along = p.T.InverseTransformDirection(Direction(p.T, bone));
            joint.Axis = along.LengthSquared() > 1e-6f ? Vector3.Normalize(along) : Vector3.UnitY;
            joint.SwingAxis = Perpendicular(joint.Axis);
            joint.LowTwistLimit = -twist; joint.HighTwistLimit = twist;
            joint.Swing1Limit = swing; joint.Swing2Limit = swing;
            var a = p.T.Object.Get<Collider>(); var b = parent.T.Object.Get<Collider>();
            if (a != null && b != null) Physics.Physics.IgnoreCollision(a, b);
        }
    }

    Part? NearestPartAbove(Transform t)
    {
        for (var up = t.Parent; up != null && up != Transform.Parent; up = up.Parent)
            foreach (var p in parts) if (p.T == up) return p;
        return null;
    }

    // where a part points: toward its first child part, or down for parts at the end of a limb
    Vector3 Direction(Transform t, FigureBone bone)
    {
        foreach (var c in t.Children)
            if (c.Position != t.Position) return c.Position - t.Position;
        return bone == FigureBone.Head ? Vector3.UnitY : -t.Up;
    }

    void AddCollider(Transform t, FigureBone bone)
    {
        if (bone == FigureBone.Head)
        {
            var s = t.Object.Add<SphereCollider>();
            s.Radius = limbRadius * 1.6f;
            s.Center = new Vector3(0, limbRadius, 0);
            return;
        }
        var dir = t.InverseTransformDirection(Direction(t, bone));
        float length = dir.Length();
        if (length < 1e-3f) { dir = -Vector3.UnitY; length = 0.3f; }
        float r = bone is FigureBone.Hips or FigureBone.Spine or FigureBone.Chest ? limbRadius * 2 : limbRadius;
        var c = t.Object.Add<CapsuleCollider>();
        var ad = new Vector3(MathF.Abs(dir.X), MathF.Abs(dir.Y), MathF.Abs(dir.Z));
        c.Direction = ad.X >= ad.Y && ad.X >= ad.Z ? CapsuleAxis.X : ad.Y >= ad.Z ? CapsuleAxis.Y : CapsuleAxis.Z;
        c.Radius = r;
        c.Height = MathF.Max(length, 2 * r + 0.01f);
        c.Center = dir * 0.5f;
    }

    static Vector3 Perpendicular(Vector3 v)
    {
        var p = Vector3.Cross(v, MathF.Abs(v.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        return Vector3.Normalize(p);
    }

    /// Hands the parts to the physics: the animator stops and every body falls, keeping the speed the animation
    /// gave it over the last frame.
    public void GoLimp()
    {
        Prepare();
        if (limp) return;
        limp = true;
        blending = false;
        if (animator != null) animator.Enabled = false;
        float dt = MathF.Max(GameTime.Delta, 1e-4f);
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            var v = (p.T.Position - lastPositions[i]) / dt;
            p.Body.IsKinematic = false;
            if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)) p.Body.Velocity = v;
        }
    }

    /// Takes the parts back from the physics and blends them from where they lie to the animated pose over the
    /// seconds (0 snaps at once).
    public void BlendToAnimation(float seconds)
    {
        Prepare();
        if (!limp && !blending) return;
        limp = false;
        foreach (var p in parts)
        {
            p.Body.IsKinematic = true;
            p.BlendFromPosition = p.T.Position;
            p.BlendFromRotation = p.T.Rotation;
        }
        if (animator != null) animator.Enabled = true;
        blendTime = MathF.Max(0, seconds);
        blendElapsed = 0;
        blending = blendTime > 0;
    }

    // After the animation of the frame: blend from the limp pose while coming back; note where parts were.
    protected internal override void OnAfterFrame()
    {
        if (blending)
        {
            blendElapsed += GameTime.Delta;
            float f = Math.Clamp(blendElapsed / blendTime, 0, 1);
            // the animated pose: what the animator wrote, and the rest pose for parts no clip moves
            foreach (var p in parts)
                if (animator == null || !animator.Poses(p.T)) p.T.SetLocalPose(p.RestLocalPosition, p.RestLocalRotation);
            foreach (var p in parts) { p.TargetPosition = p.T.Position; p.TargetRotation = p.T.Rotation; }
            // parents first: setting a part's world pose moves the parts below it, which are set after
            foreach (var p in parts)
                p.T.SetPositionAndRotation(Vector3.Lerp(p.BlendFromPosition, p.TargetPosition, f), Quaternion.Slerp(p.BlendFromRotation, p.TargetRotation, f));
            if (f >= 1) blending = false;
        }
        var ts = partTransforms;
        var last = lastPositions;
        for (int i = 0; i < ts.Length; i++) last[i] = ts[i].Position;
    }
}
