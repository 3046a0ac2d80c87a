/*
 * Holds two rigid bodies together with three solver constraints handled as a set: a ball socket at
 * the anchor, a twist angle and an elliptical cone. Enabling registers the joint with
 * PhysicsWorld, and TryCreate builds the set once the bodies it needs exist, returning quietly
 * until then. Changing the anchor, an axis or the connected body drops the set through Release and
 * marks the world's joints stale, while changing a limit only adjusts the live constraints through
 * ApplyLimits.
 */
using System.Numerics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Jitter2;
using Jitter2.Dynamics.Constraints;

namespace Fallow.Engine.Physics;

/// A ball joint with twist and swing limits between this object's rigid body and a connected one (or the
/// world when none): the joint of a ragdoll's limbs. Angles in degrees; an infinite limit frees that motion.
public sealed class CharacterJoint : Component
{
    [Designer] RigidBody? connectedBody;
    [Designer] Vector3 anchor;                  // local to this object
    [Designer] Vector3 axis = Vector3.UnitX;    // twist axis, local
    [Designer] Vector3 swingAxis = Vector3.UnitY;
    [Designer] float lowTwistLimit = -20f;
    [Designer] float highTwistLimit = 70f;
    [Designer] float swing1Limit = 40f;         // about the swing axis
    [Designer] float swing2Limit = 40f;         // about the axis normal to twist and swing

    public RigidBody? ConnectedBody { get => connectedBody; set { connectedBody = value; Recreate(); } }
    public Vector3 Anchor { get => anchor; set { if (Finite(value)) { anchor = value; Recreate(); } } }
    public Vector3 Axis { get => axis; set { if (Finite(value)) { axis = value; Recreate(); } } }
    public Vector3 SwingAxis { get => swingAxis; set { if (Finite(value)) { swingAxis = value; Recreate(); } } }
    /// <summary>
    /// Only NaN is refused for the limits, because infinity is a meaningful value that frees the
    /// motion.
    /// </summary>
    public float LowTwistLimit { get => lowTwistLimit; set { if (!float.IsNaN(value)) { lowTwistLimit = value; ApplyLimits(); } } }
    public float HighTwistLimit { get => highTwistLimit; set { if (!float.IsNaN(value)) { highTwistLimit = value; ApplyLimits(); } } }
    public float Swing1Limit { get => swing1Limit; set { if (!float.IsNaN(value)) { swing1Limit = value; ApplyLimits(); } } }
    public float Swing2Limit { get => swing2Limit; set { if (!float.IsNaN(value)) { swing2Limit = value; ApplyLimits(); } } }

    /// The body this joint is on (the rigid body of its object).
    public RigidBody? Body => Object.Get<RigidBody>();

    BallSocket? socket;
    TwistAngle? twist;
    EllipticalConeLimit? cone;
    /// <summary>
    /// Set by enabling and cleared by disabling, but also cleared when creation fails, so that a
    /// failed joint is not tried again until it is enabled anew.
    /// </summary>
    bool active;

    /// <summary>
    /// An inactive joint counts as created because nothing is left to make. For an active one the
    /// socket stands for all three constraints.
    /// </summary>
    internal bool Created => !active || (socket is not null && socket.IsValid);

    private protected override void EngineEnable() { active = true; PhysicsWorld.Current.AddJoint(this); }
    private protected override void EngineDisable() { active = false; PhysicsWorld.Current.RemoveJoint(this); }
    private protected override void EngineDestroy() { active = false; PhysicsWorld.Current.RemoveJoint(this); }

    /// Makes the constraints once both bodies are in the world.
    internal void TryCreate(World world)
    {
        if (!active) return;
        // A socket that is no longer valid means the set is broken, so what remains is released
        // before building anew.
        if (socket is not null) { if (socket.IsValid) return; Release(world); }
        var own = Body;
        if (own == null || own.body is null) return;
        var other = connectedBody;
        // A connected body that is set but not yet in the world means wait; falling through would
        // pin the joint to the world instead.
        if (other != null && other.body is null) return;
        if (other != null && ReferenceEquals(other, own)) { Log.Error($"{DisplayText}: a joint can't connect a body to itself"); active = false; return; }
        var b2 = own.body;
        var b1 = other != null ? other.body! : world.NullBody;
        var t = Transform;
        var worldAnchor = t.TransformPoint(anchor);
        var twistAxis = JitterMath.NormalizedOrZero(t.TransformDirection(axis));
        var swing = JitterMath.NormalizedOrZero(t.TransformDirection(swingAxis));
        if (twistAxis == Vector3.Zero) twistAxis = t.Right;
        var reference = JitterMath.NormalizedOrZero(Vector3.Cross(swing, twistAxis));
        // Swing and twist axes that are parallel give a zero cross product, so a world axis stands
        // in: Y, or X when the twist axis is nearly vertical. A twist axis of (0, 1, 0) takes X
        // and gives (0, 0, -1).
        if (reference == Vector3.Zero) reference = JitterMath.NormalizedOrZero(Vector3.Cross(twistAxis, MathF.Abs(twistAxis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        try
        {
            socket = world.CreateConstraint<BallSocket>(b1, b2);
            socket.Initialize(worldAnchor.J());
            twist = world.CreateConstraint<TwistAngle>(b1, b2);
            // Passing the same axis for both bodies makes their pose at this moment the zero of
            // the twist. The wide ranges here are placeholders until ApplyLimits sets the real
            // ones.
            twist.Initialize(twistAxis.J(), twistAxis.J(), AngularLimit.FromDegree(-180, 180));
            cone = world.CreateConstraint<EllipticalConeLimit>(b1, b2);
            cone.Initialize(twistAxis.J(), reference.J(), AngularLimit.FromDegree(0, 179), AngularLimit.FromDegree(0, 179));
        }
        catch (Exception e) { Log.Error($"{DisplayText}: can't make the joint: {e.Message}"); Release(world); active = false; return; }
        ApplyLimits();
    }

    void ApplyLimits()
    {
        if (twist is not null)
        {
            // One infinite end frees the whole twist, whereas the cone below is freed only when
            // both swings are infinite.
            bool free = float.IsInfinity(lowTwistLimit) || float.IsInfinity(highTwistLimit);
            twist.IsEnabled = !free;
            if (!free)
            {
                // Limits given in reverse are sorted: low 70 and high -20 become -20 to 70.
                float lo = Math.Clamp(MathF.Min(lowTwistLimit, highTwistLimit), -179f, 179f);
                float hi = Math.Clamp(MathF.Max(lowTwistLimit, highTwistLimit), -179f, 179f);
                twist.Limit = AngularLimit.FromDegree(lo, hi);
            }
        }
        if (cone is not null)
        {
            bool free = float.IsInfinity(swing1Limit) && float.IsInfinity(swing2Limit);
            cone.IsEnabled = !free;
            if (!free)
            {
                // The sign is dropped and the range kept within 0.5 to 179, so -40 acts as 40, 0
                // as 0.5, and a single infinite swing as 179.
                float s1 = Math.Clamp(MathF.Abs(swing1Limit), 0.5f, 179f), s2 = Math.Clamp(MathF.Abs(swing2Limit), 0.5f, 179f);
                cone.SetLimits(AngularLimit.FromDegree(0, s1), AngularLimit.FromDegree(0, s2));
            }
        }
        // A sleeping body would not respond to the new limits until something else woke it.
        var b = Body;
        if (b != null && b.body is not null) PhysicsWorld.Current.Wake(b.body);
    }

    /// <summary>
    /// Builds nothing itself: clearing the handles turns Created false. While inactive, the new
    /// values just wait in the fields for the next TryCreate.
    /// </summary>
    void Recreate()
    {
        if (!active) return;
        Release(PhysicsWorld.Current.World);
    }

    /// Removes the constraints (a body left the world); they are made again when it returns.
    internal void Release(World world)
    {
        // Also cleans up after a creation that threw halfway, when some handles are still null.
        Remove(world, socket); Remove(world, twist); Remove(world, cone);
        socket = null; twist = null; cone = null;
        PhysicsWorld.Current.jointsStale = true;
    }

    static void Remove(World world, Constraint? c)
    {
        if (c is not null && c.IsValid) { try { world.Remove(c); } catch (Exception) { } }
    }

    bool Finite(Vector3 v)
    {
        if (JitterMath.Finite(v)) return true;
        Log.Error($"{DisplayText}: joint values must be numbers: {v}");
        return false;
    }
}
