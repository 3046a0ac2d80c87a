/*
 * Runs a stagger as one routine whose handle, `staggerProcess`, doubles as the running flag.
 * `Prepare` gathers the bodies and joints once and sizes the arrays to match, so an index means
 * the same part in each of them. `TurnOn` starts `Stagger`, which frees the bodies, waits, makes
 * them kinematic again and then writes their transforms frame by frame. Meanwhile `OnPhysicsStep`
 * caps the speeds of the bodies that are still free.
 */
using System.Collections;
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Animation;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Makes a character stagger: for half the time its body parts go limp under strong damping and capped speeds,
/// then they blend back to the pose they had and the animation takes the body again. Joint limits are lifted
/// for the limp and put back afterwards, so a later death ragdoll keeps its limits.
public class Ragdoller : Behaviour
{
    public WeaponAimer? aimer;
    public float dragToBeSet = 4;
    /// Units per second and radians per second.
    public float maxLinearSpeed = 0.5f, maxAngularSpeed = 0.5f;
    public float anglularDragToBeSet = 4;
    /// Triggers for the whole stagger.
    public List<Collider?> collidersToBeSetTrigger = new();
    [Transient] public float[] angularDrag = Array.Empty<float>(), linearDrag = Array.Empty<float>();
    /// <summary>
    /// `rotations` holds the pose from before the limp, `rotationsToInterpolate` the pose at its
    /// end; the position arrays pair up the same way.
    /// </summary>
    [Transient] public Quaternion[] rotations = Array.Empty<Quaternion>(), rotationsToInterpolate = Array.Empty<Quaternion>();
    [Transient] public Vector3[] positionsToInterpolate = Array.Empty<Vector3>(), positions = Array.Empty<Vector3>();
    [Transient] public List<RigidBody> bodies = new();
    [Transient] public List<CharacterJoint> joints = new();
    [Transient] public Routine? staggerProcess;

    // The limits each joint had before the stagger lifted them.
    (float Low, float High, float Swing1, float Swing2)[] savedLimits = Array.Empty<(float, float, float, float)>();
    bool prepared;

    public bool IsStaggering => staggerProcess is not null;

    protected override void OnStart() => Prepare();

    /// <summary>
    /// Takes effect once, from the start or an earlier `TurnOn`; bodies and joints added later are
    /// not picked up.
    /// </summary>
    void Prepare()
    {
        if (prepared) return;
        prepared = true;
        // The engine's ragdoll makes the parts' bodies and joints when the figure has none in content.
        var ragdoll = GetInChildren<Ragdoll>(includeInactive: true);
        if (ragdoll != null) ragdoll!.Prepare();
        // Read after the ragdoll's own `Prepare`, or joints made there would be missing here and
        // keep their limits during the limp.
        joints = GetAllInChildren<CharacterJoint>(includeInactive: true).ToList();
        // With a figure's ragdoll only its parts stagger: the brain's movement capsule stays put.
        bodies = ragdoll != null ? ragdoll!.Bodies() : GetAllInChildren<RigidBody>(includeInactive: true).ToList();
        foreach (var b in bodies) b.IsKinematic = true;
        int n = bodies.Count;
        angularDrag = new float[n];
        linearDrag = new float[n];
        rotations = new Quaternion[n];
        rotationsToInterpolate = new Quaternion[n];
        positionsToInterpolate = new Vector3[n];
        positions = new Vector3[n];
        savedLimits = new (float, float, float, float)[joints.Count];
        if (aimer == null) aimer = GetInChildren<WeaponAimer>(includeInactive: true);
    }

    /// Starts a stagger of `time` seconds unless one runs.
    public void TurnOn(float time)
    {
        // A call during a stagger is dropped and does not lengthen it. This also keeps a second
        // run from saving the lifted limits as the real ones.
        if (staggerProcess is not null) return;
        Prepare();
        staggerProcess = StartRoutine(Stagger(time));
    }

    IEnumerator Stagger(float time)
    {
        foreach (var c in collidersToBeSetTrigger) if (c != null) c!.IsTrigger = true;
        for (int j = 0; j < joints.Count; j++)
        {
            var joint = joints[j];
            savedLimits[j] = (joint.LowTwistLimit, joint.HighTwistLimit, joint.Swing1Limit, joint.Swing2Limit);
            joint.LowTwistLimit = float.NegativeInfinity;
            joint.HighTwistLimit = float.PositiveInfinity;
            joint.Swing1Limit = float.PositiveInfinity;
            joint.Swing2Limit = float.PositiveInfinity;
        }
        var aim = aimer == null ? null : aimer;
        if (aim != null)
        {
            // A last aiming update before the switch-off; the poses saved below are read after it.
            aim!.UpdateAiming();
            aim.Enabled = false;
        }
        var animator = GetInChildren<Animator>(includeInactive: true);
        if (animator != null) animator!.Enabled = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            angularDrag[i] = b.AngularDrag;
            linearDrag[i] = b.Drag;
            // World-space pose, read before the body is freed, because the blend ends on it.
            rotations[i] = b.Transform.Rotation;
            positions[i] = b.Transform.Position;
            b.IsKinematic = false;
            b.UseGravity = false;
            b.AngularDrag = anglularDragToBeSet;
            b.Drag = dragToBeSet;
        }
        const float ratio = 0.5f;
        // With a `time` of 2 the limp lasts 1 second, which leaves 1 second for the blend.
        yield return Wait.Seconds(time * ratio);
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            b.Drag = linearDrag[i];
            b.AngularDrag = angularDrag[i];
            // The speeds are cleared so that none from the limp is left over when the body is next
            // freed.
            b.Velocity = Vector3.Zero;
            b.AngularVelocity = Vector3.Zero;
            b.IsKinematic = true;
            b.UseGravity = true;
            rotationsToInterpolate[i] = b.Transform.Rotation;
            positionsToInterpolate[i] = b.Transform.Position;
        }
        float elapsed = 0;
        while (elapsed < time * (1 - ratio))
        {
            float t = Math.Min(1, elapsed / (1 - ratio));
            for (int i = 0; i < bodies.Count; i++)
            {
                var tr = bodies[i].Transform;
                // Both ends stay fixed during the blend, so each frame is worked out afresh and no
                // error builds up.
                tr.Rotation = Quaternion.Slerp(rotationsToInterpolate[i], rotations[i], t);
                tr.Position = Vector3.Lerp(positionsToInterpolate[i], positions[i], t);
            }
            elapsed += GameTime.Delta;
            yield return Wait.NextFrame;
        }
        for (int j = 0; j < joints.Count; j++)
        {
            var (low, high, s1, s2) = savedLimits[j];
            joints[j].LowTwistLimit = low;
            joints[j].HighTwistLimit = high;
            joints[j].Swing1Limit = s1;
            joints[j].Swing2Limit = s2;
        }
        if (aim != null) aim!.Enabled = true;
        if (animator != null) animator!.Enabled = true;
        staggerProcess = null;
        // No earlier state is kept: each listed collider ends as a non-trigger, so list only ones
        // that are solid outside a stagger.
        foreach (var c in collidersToBeSetTrigger) if (c != null) c!.IsTrigger = false;
    }

    protected override void OnPhysicsStep()
    {
        if (staggerProcess is null) return;
        foreach (var b in bodies)
        {
            // Skips the bodies during the blend, when their transforms are written directly.
            if (b.IsKinematic) continue;
            var v = b.Velocity;
            // With a cap of 0.5, a velocity of (3, 0, 4) has length 5 and becomes (0.3, 0, 0.4). A
            // zero velocity fails the test, so it is never normalized.
            if (v.LengthSquared() > maxLinearSpeed * maxLinearSpeed) b.Velocity = Vector3.Normalize(v) * maxLinearSpeed;
            var w = b.AngularVelocity;
            if (w.LengthSquared() > maxAngularSpeed * maxAngularSpeed) b.AngularVelocity = Vector3.Normalize(w) * maxAngularSpeed;
        }
    }
}
