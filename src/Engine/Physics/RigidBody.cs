using System.Numerics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Fallow.Engine.Physics;

/// Puts its object (and the colliders on it and below it) under physics: dynamic bodies are moved by gravity,
/// forces and contacts and write their pose back to the transform after each physics step; kinematic bodies are
/// moved by game code through the transform and push dynamic bodies out of their way.
public sealed class RigidBody : Component
{
    [Designer] float mass = 1f;                 // kilograms
    [Designer] float drag;                      // linear damping per second
    [Designer] float angularDrag = 0.05f;       // angular damping per second
    [Designer] bool useGravity = true;
    [Designer] bool isKinematic;
    [Designer] BodyConstraints constraints;
    [Designer] bool continuousDetection;        // sweeps fast bodies so they don't tunnel through thin walls
    [Designer] float maxAngularVelocity = 7f;   // radians per second

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) { Log.Error($"{DisplayText}: mass must be above 0: {value}"); return; }
            mass = value;
            if (body is not null) PhysicsWorld.Current.MarkDirty(this);
        }
    }

    public float Drag { get => drag; set { if (Check(value, "drag")) drag = value; } }
    public float AngularDrag { get => angularDrag; set { if (Check(value, "angular drag")) angularDrag = value; } }
    public float MaxAngularVelocity { get => maxAngularVelocity; set { if (Check(value, "maximum angular velocity")) maxAngularVelocity = value; } }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (body is not null) { body.AffectedByGravity = value; PhysicsWorld.Current.Wake(body); } }
    }

    /// A kinematic body is moved by its transform only; forces and velocities do not act on it.
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (body is null) return;
            PhysicsWorld.Current.EnsureSynced();
            if (ccdParked) { ccdParked = false; body.EnableCcd = true; }   // swept as before it slept
            PhysicsWorld.SetMotion(this, value ? MotionType.Kinematic : MotionType.Dynamic);
            body.Velocity = default; body.AngularVelocity = default;
            if (!value) PhysicsWorld.Current.MarkDirty(this);
            stepStartPosition = body.Position.N(); stepStartRotation = body.Orientation.N();
            PhysicsWorld.Current.Wake(body);
        }
    }

    public BodyConstraints Constraints { get => constraints; set { constraints = value; ApplyConstraints(); } }

    public bool ContinuousDetection { get => continuousDetection; set { continuousDetection = value; slowSteps = 0; ccdParked = false; if (body is not null) body.EnableCcd = value; } }

    /// Linear velocity in metres per second (zero and unchangeable while kinematic).
    public Vector3 Velocity
    {
        get => body is null ? pendingVelocity : (isKinematic ? kinematicVelocity : body.Velocity.N());
        set
        {
            if (!JitterMath.Finite(value)) { Log.Error($"{DisplayText}: velocity must be a number: {value}"); return; }
            if (body is null) { pendingVelocity = value; return; }
            if (isKinematic) return;
            body.Velocity = value.J();
            if (value != Vector3.Zero) PhysicsWorld.Current.Wake(body);
        }
    }

    /// Angular velocity in radians per second, about world axes.
    public Vector3 AngularVelocity
    {
        get => body is null ? pendingAngular : body.AngularVelocity.N();
        set
        {
            if (!JitterMath.Finite(value)) { Log.Error($"{DisplayText}: angular velocity must be a number: {value}"); return; }
            if (body is null) { pendingAngular = value; return; }
            if (isKinematic) return;
            body.AngularVelocity = ClampAngular(value).J();
            if (value != Vector3.Zero) PhysicsWorld.Current.Wake(body);
        }
    }

    /// Whether the body is asleep (resting, skipped by the solver until something wakes it).
    public bool IsSleeping => body is not null && !body.IsActive;

    public void Sleep() { if (body is not null) { PhysicsWorld.Current.CancelWake(body); body.SetActivationState(false); } }
    public void WakeUp() { if (body is not null) PhysicsWorld.Current.Wake(body); }

    /// World centre of mass.
    public Vector3 CenterOfMass => Transform.Position + Vector3.Transform(localCenterOfMass, Transform.Rotation);

    /// Adds a force at the centre of mass. Forces and accelerations act over the next physics step.
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush(force, "force")) return;
        var b = body!;
        switch (mode)
        {
            case ForceMode.Force: accumulatedForce += force; break;
            case ForceMode.Acceleration: accumulatedForce += force * mass; break;
            case ForceMode.Impulse: b.ApplyImpulse(force.J(), true); break;
            case ForceMode.VelocityChange: b.ApplyImpulse((force * mass).J(), true); break;
        }
    }

    /// Adds a force in the body's own axes.
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    /// Adds a force at a world point (it turns the body as well).
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush(force, "force") || !CanPush(position, "position")) return;
        var b = body!;
        switch (mode)
        {
            case ForceMode.Force:
            case ForceMode.Acceleration:
                var f = mode == ForceMode.Force ? force : force * mass;
                accumulatedForce += f;
                accumulatedTorque += Vector3.Cross(position - b.Position.N(), f);
                break;
            case ForceMode.Impulse: b.ApplyImpulse(force.J(), position.J(), true); break;
            case ForceMode.VelocityChange: b.ApplyImpulse((force * mass).J(), position.J(), true); break;
        }
    }

    /// Adds a torque about world axes.
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush(torque, "torque")) return;
        var b = body!;
        switch (mode)
        {
            case ForceMode.Force: accumulatedTorque += torque; return;
            case ForceMode.Acceleration: accumulatedTorque += Jitter2.LinearMath.JVector.Transform(torque.J(), Inertia(b)).N(); return;
            case ForceMode.Impulse: Spin(b, Jitter2.LinearMath.JVector.Transform(torque.J(), b.Data.InverseInertiaWorld).N()); return;
            default: Spin(b, torque); return;
        }
    }

    void Spin(JBody b, Vector3 dw)
    {
        b.AngularVelocity = ClampAngular(b.AngularVelocity.N() + dw).J();
        PhysicsWorld.Current.Wake(b);
    }

    /// Turns the forces and torques gathered since the last step into velocity over this step.
    internal void ApplyAccumulated(float dt)
    {
        var b = body!;
        if (accumulatedForce != Vector3.Zero) b.ApplyImpulse((accumulatedForce * dt).J(), true);
        if (accumulatedTorque != Vector3.Zero) Spin(b, Jitter2.LinearMath.JVector.Transform((accumulatedTorque * dt).J(), b.Data.InverseInertiaWorld).N());
        accumulatedForce = accumulatedTorque = Vector3.Zero;
    }

    internal Vector3 accumulatedForce, accumulatedTorque;
    float dampedDrag = -1, dampedAngular = -1, dampedStep = -1;

    /// Keeps the solver's per-step damping in line with drag per second (the solver applies it, which lets
    /// resting bodies fall asleep).
    internal void UpdateDamping(float dt)
    {
        if (dampedDrag == drag && dampedAngular == angularDrag && dampedStep == dt) return;
        dampedDrag = drag; dampedAngular = angularDrag; dampedStep = dt;
        float lin = 1f - 1f / (1f + drag * dt), ang = 1f - 1f / (1f + angularDrag * dt);
        body!.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
    }

    /// Adds a torque about the body's own axes.
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);

    /// Pushes the body away from an explosion: the force falls linearly from full at the centre to nothing at
    /// the radius (a radius of 0 means no fall-off); a body whose centre of mass lies beyond the radius is not
    /// touched. The upward modifier lowers the explosion centre for the direction, lifting bodies more.
    public void AddExplosionForce(float force, Vector3 centre, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force) || !float.IsFinite(radius) || radius < 0 || !float.IsFinite(upwardsModifier) || !JitterMath.Finite(centre))
        {
            Log.Error($"{DisplayText}: explosion force needs numbers and a radius of 0 or more");
            return;
        }
        if (body is null || isKinematic) return;
        var com = CenterOfMass;
        float dist = Vector3.Distance(com, centre);
        if (radius > 0 && dist > radius) return;
        float scale = radius > 0 ? 1f - dist / radius : 1f;
        var dir = JitterMath.NormalizedOrZero(com - (centre - Vector3.UnitY * upwardsModifier));
        if (dir == Vector3.Zero) return;
        AddForce(dir * (force * scale), mode);
    }

    // ---- engine side

    internal JBody? body;
    internal readonly List<Collider> colliders = new();
    internal Vector3 localCenterOfMass;           // in the object's rotated frame, world units
    internal int syncedVersion = -1;
    internal Vector3 syncedScale;
    internal Vector3 preStepVelocity;
    internal int slowSteps;     // steps in a row a continuous body barely moved
    internal bool ccdParked;    // asleep with its sweeps off, to be swept again as it wakes
    // where a dynamic body has stayed since when (seconds; below zero: not watched, just woken or asleep)
    internal Vector3 settlePosition; internal float settledFor = -1;
    internal Vector3 pendingVelocity, pendingAngular;
    internal Vector3 stepStartPosition; internal Quaternion stepStartRotation = Quaternion.Identity;   // kinematic
    internal Vector3 kinematicTarget; internal Quaternion kinematicTargetRotation = Quaternion.Identity;
    internal bool kinematicMoving;
    internal Vector3 kinematicVelocity;
    internal bool dirty;

    private protected override void EngineEnable() => PhysicsWorld.Current.Join(this);
    private protected override void EngineDisable() => PhysicsWorld.Current.Leave(this);
    private protected override void EngineDestroy() => PhysicsWorld.Current.Leave(this);

    internal void ApplyConstraints()
    {
        if (body is null) return;
        var m = MotionAxes.All;
        if ((constraints & BodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((constraints & BodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((constraints & BodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((constraints & BodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((constraints & BodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((constraints & BodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        body.AllowedMotion = m;
    }

    internal Vector3 ClampAngular(Vector3 w)
    {
        float l = w.Length();
        return l > maxAngularVelocity && l > 0 ? w * (maxAngularVelocity / l) : w;
    }

    static Jitter2.LinearMath.JSymmetricMatrix Inertia(JBody b)
    {
        // the library keeps the inverse; a near-singular inverse (locked axes) gives no torque there
        var inv = b.Data.InverseInertiaWorld;
        var m = new System.Numerics.Matrix4x4(inv.M11, inv.M12, inv.M13, 0, inv.M12, inv.M22, inv.M23, 0, inv.M13, inv.M23, inv.M33, 0, 0, 0, 0, 1);
        if (!System.Numerics.Matrix4x4.Invert(m, out var r)) return default;
        return new Jitter2.LinearMath.JSymmetricMatrix(r.M11, r.M12, r.M13, r.M22, r.M23, r.M33);
    }

    bool Check(float v, string what)
    {
        if (float.IsFinite(v) && v >= 0) return true;
        Log.Error($"{DisplayText}: {what} must be 0 or more: {v}");
        return false;
    }

    bool CanPush(Vector3 v, string what)
    {
        if (!JitterMath.Finite(v)) { Log.Error($"{DisplayText}: {what} must be a number: {v}"); return false; }
        if (body is null || isKinematic) return false;
        PhysicsWorld.Current.EnsureSynced();
        return true;
    }
}
