using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Fallow.Engine.Physics;

// The library's bodies, kept for reuse: pooled objects switch their bodies and colliders on and off all the
// time, and a new body costs its sets, lists and contact subscriptions. The library cannot put a removed body
// back, so a body out of use stays in the world, shapeless, static and asleep, until it is handed out again
// as it was made.
internal sealed partial class PhysicsWorld
{
    readonly Stack<JBody> spareBodies = new();

    /// Bodies out of use, waiting to be handed out again.
    internal int SpareBodies => spareBodies.Count;

    // a new body's settings, read from the first body made
    static bool freshRead;
    static (float Friction, float Restitution, TimeSpan DeactivationTime, (float, float) DeactivationThreshold,
        (float, float) Damping, MotionAxes Motion, bool Gravity, bool Ccd, bool Gyroscopic, JSymmetricMatrix InverseInertia, float Mass) fresh;

    /// A body as new, subscribed to contacts: a spare one, or a new one.
    JBody TakeBody()
    {
        jointsStale = true;
        if (spareBodies.TryPop(out var b))
        {
            b.MotionType = MotionType.Dynamic;
            b.SetActivationState(true);
            return b;
        }
        b = world.CreateRigidBody();
        if (!freshRead)
        {
            freshRead = true;
            fresh = (b.Friction, b.Restitution, b.DeactivationTime, b.DeactivationThreshold, b.Damping, b.AllowedMotion,
                b.AffectedByGravity, b.EnableCcd, b.EnableGyroscopicForces, b.InverseInertia, b.Mass);
        }
        Subscribe(b);
        return b;
    }

    /// Takes a body out of use. One that still has constraints or contacts after its shapes are off is removed
    /// from the world instead.
    void DropBody(JBody b)
    {
        jointsStale = true;
        for (int i = b.Shapes.Count - 1; i >= 0; i--) b.RemoveShape(b.Shapes[i], MassInertiaUpdateMode.Preserve);
        if (!freshRead || b.Constraints.Count > 0 || b.Contacts.Count > 0 || b.Connections.Count > 0)
        {
            world.Remove(b);
            return;
        }
        CancelWake(b);
        b.Tag = null;
        b.MotionType = MotionType.Dynamic;
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
        b.Force = JVector.Zero;
        b.Torque = JVector.Zero;
        b.Friction = fresh.Friction;
        b.Restitution = fresh.Restitution;
        b.DeactivationTime = fresh.DeactivationTime;
        b.DeactivationThreshold = fresh.DeactivationThreshold;
        b.Damping = fresh.Damping;
        b.AllowedMotion = fresh.Motion;
        b.AffectedByGravity = fresh.Gravity;
        b.EnableCcd = fresh.Ccd;
        b.EnableGyroscopicForces = fresh.Gyroscopic;
        b.SetMassInertia(fresh.InverseInertia, 1f / fresh.Mass, true);
        b.Position = JVector.Zero;
        b.Orientation = JQuaternion.Identity;
        b.MotionType = MotionType.Static;
        b.SetActivationState(false);
        spareBodies.Push(b);
    }
}
