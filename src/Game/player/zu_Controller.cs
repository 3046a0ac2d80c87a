using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Base of a character motor on the first-person framework: checks for ground, measures velocity, applies
/// gravity as a fall speed, records where a fall began and announces the landing as `FallImpact`, carries the
/// character on a moving platform, pushes rigid bodies it walks into, and sizes the body for crouching.
public abstract class zu_Controller : zu_Component
{
    public enum PushForceMode { Simplified = 0, Kinetic = 1 }

    public const float KINETIC_PUSHFORCE_MULTIPLIER = 15f;
    public const float CHARACTER_CONTROLLER_SKINWIDTH = 0.08f;
    public const float DEFAULT_RADIUS_MULTIPLIER = 0.25f;
    public const float FALL_IMPACT_MULTIPLIER = 0.075f;
    public const float NOFALL = -99999f;

    protected bool m_Grounded;
    protected RayHit m_GroundHit;
    protected Transform? m_LastGroundHitTransform;
    protected Transform? m_GroundHitTransform;
    protected float m_FallStartHeight = NOFALL;
    protected float m_FallImpact;
    protected bool m_OnNewGround;
    protected bool m_WasFalling;
    public float PhysicsGravityModifier = 0.2f;
    /// Vertical speed from gravity, units per 30th of a second.
    protected float m_FallSpeed;
    /// Free flight instead of walking: no fall impact, camera-directed drive.
    public bool MotorFreeFly;
    public float PhysicsPushForce = 5f;
    public PushForceMode PhysicsPushMode = PushForceMode.Simplified;
    public float PhysicsPushInterval = 0.1f;           // seconds between two pushes
    public float PhysicsCrouchHeightModifier = 0.5f;   // crouched height as a fraction of the standing height
    /// Measured velocity, units per second.
    protected Vector3 m_Velocity;
    protected Vector3 m_PrevPosition;
    protected Vector3 m_PrevVelocity;
    protected float m_NextAllowedPushTime;
    protected Transform? m_Platform;
    protected Vector3 m_PositionOnPlatform;
    protected float m_LastPlatformAngle;
    protected Vector3 m_LastPlatformPos;
    protected float m_NormalHeight;
    protected Vector3 m_NormalCenter;
    protected float m_CrouchHeight;
    protected Vector3 m_CrouchCenter;
    protected PlayerEventHandler? m_Player;

    Timer.Callback? m_ClearPrevVelocityY;

    /// The last ground check found ground.
    public bool Grounded => m_Grounded;

    public float SkinWidth => CHARACTER_CONTROLLER_SKINWIDTH;

    /// How far the character has fallen since the fall began; 0 when it is not falling.
    public float FallDistance => m_FallStartHeight == NOFALL ? 0 : Math.Max(0, m_FallStartHeight - Transform.Position.Y);

    /// The character's player bus, looked up when first needed.
    public PlayerEventHandler? Player
    {
        get
        {
            if (m_Player == null) m_Player = EventHandler as PlayerEventHandler;
            return m_Player == null ? null : m_Player;
        }
    }

    protected static float Now => (float)GameTime.Now;

    // ---- lifecycle

    protected override void OnWake()
    {
        base.OnWake();
        InitCollider();
    }

    protected override void OnStart()
    {
        base.OnStart();
        RefreshCollider();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        UpdatePlatformRotation();
    }

    protected override void OnPhysicsStep()
    {
        if (GameTime.Scale == 0) return;
        UpdateForces();
        FixedMove();
        UpdateCollisions();
        UpdatePlatformMove();
        UpdateVelocity();
    }

    protected override void OnAfterFrame() { }

    // ---- platform

    protected virtual void UpdatePlatformMove()
    {
        if (m_Platform == null) return;
        m_PositionOnPlatform = m_Platform!.InverseTransformPoint(Transform.Position);
        m_LastPlatformPos = m_Platform.Position;
    }

    protected virtual void UpdatePlatformRotation()
    {
        if (m_Platform == null) return;
        var bus = Player;
        float yaw = m_Platform!.EulerAngles.Y;
        if (bus != null)
        {
            var rotation = bus.Rotation.Get();
            bus.Rotation.Set(new Vector2(rotation.X, rotation.Y - DeltaAngle(yaw, m_LastPlatformAngle)));
        }
        m_LastPlatformAngle = yaw;
    }

    /// The shortest signed angle from `current` to `target`, degrees.
    public static float DeltaAngle(float current, float target)
    {
        float d = (target - current) % 360f;
        if (d < 0) d += 360f;
        if (d > 180f) d -= 360f;
        return d;
    }

    // ---- measuring and stopping

    protected virtual void UpdateVelocity()
    {
        m_PrevVelocity = m_Velocity;
        float dt = GameTime.Delta;
        var position = Transform.Position;
        m_Velocity = dt > 0 ? (position - m_PrevPosition) / dt : Vector3.Zero;
        m_PrevPosition = position;
    }

    public virtual void Stop()
    {
        var bus = Player;
        if (bus != null)
        {
            bus.Move.Send(Vector3.Zero);
            bus.InputMoveVector.Set(Vector2.Zero);
        }
        m_FallSpeed = 0;
        m_FallStartHeight = NOFALL;
    }

    // ---- the body collider

    protected virtual void InitCollider() { }
    protected virtual void RefreshCollider() { }

    /// Takes a body collider's height as the standing size and works out the crouched size from it; gives the
    /// centre and radius the collider takes with that height. Shared by the collider forms of the motor.
    protected (Vector3 Center, float Radius) TakeNormalSize(float height)
    {
        m_NormalHeight = height;
        m_NormalCenter = new Vector3(0, height * 0.5f, 0);
        m_CrouchHeight = height * PhysicsCrouchHeightModifier;
        m_CrouchCenter = m_NormalCenter * PhysicsCrouchHeightModifier;
        return (m_NormalCenter, height * DEFAULT_RADIUS_MULTIPLIER);
    }

    /// The height and centre the body collider takes now: crouched while the player crouches, except while
    /// flying free in the air.
    protected (float Height, Vector3 Center) CurrentColliderSize()
    {
        var bus = Player;
        bool crouched = bus != null && bus.Crouch.Active && !(MotorFreeFly && !m_Grounded);
        return crouched
            ? (m_NormalHeight * PhysicsCrouchHeightModifier, m_NormalCenter * PhysicsCrouchHeightModifier)
            : (m_NormalHeight, m_NormalCenter);
    }
    public virtual void EnableCollider(bool enabled) { }

    // ---- ground, gravity, landing

    protected virtual void StoreGroundInfo()
    {
        m_LastGroundHitTransform = m_GroundHitTransform;
        m_Grounded = false;
        m_GroundHitTransform = null;
        var bus = Player;
        float r = bus != null ? bus.Radius.Get() : 0;
        var position = Transform.Position;
        if (Physics.SphereCast(position + Vector3.UnitY * r, r, -Vector3.UnitY, out m_GroundHit, 0.18f, zu_Layer.Mask.ExternalBlockers, TriggerRule.Ignore))
        {
            m_GroundHitTransform = m_GroundHit.Transform;
            m_Grounded = m_GroundHitTransform != null && m_GroundHitTransform!.Object.Get<Collider>() != null;
        }
        // Walking off a ledge: the fall starts here; a jump's fall starts at its top (UpdateForces).
        if (m_Velocity.Y < 0 && m_GroundHitTransform == null && m_LastGroundHitTransform != null && (bus == null || !bus.Jump.Active))
            SetFallHeight(position.Y);
    }

    protected void SetFallHeight(float height)
    {
        if (m_FallStartHeight != NOFALL || m_Grounded || m_GroundHitTransform != null) return;
        m_FallStartHeight = height;
    }

    protected virtual void UpdateForces()
    {
        m_LastGroundHitTransform = m_GroundHitTransform;
        float g = Physics.Gravity.Y * (PhysicsGravityModifier * 0.002f) * zu_TimeUtility.AdjustedTimeScale;
        if (m_Grounded && m_FallSpeed <= 0) m_FallSpeed = g;
        else
        {
            m_FallSpeed += g;
            // The top of a jump or a throw.
            if (m_Velocity.Y < 0 && m_PrevVelocity.Y >= 0) SetFallHeight(Transform.Position.Y);
        }
    }

    protected virtual void FixedMove() => StoreGroundInfo();

    protected virtual void UpdateCollisions()
    {
        var bus = Player;
        if ((bus != null && bus.Climb.Active) || SceneLoadManager.LevelLoading) m_FallStartHeight = NOFALL;
        m_FallImpact = 0;
        m_OnNewGround = false;
        m_WasFalling = false;
        if (m_GroundHitTransform == null || ReferenceEquals(m_GroundHitTransform, m_LastGroundHitTransform)) return;
        m_OnNewGround = true;
        if (m_LastGroundHitTransform == null)
        {
            m_WasFalling = true;
            if (m_FallStartHeight > Transform.Position.Y && m_Grounded)
            {
                m_FallImpact = MotorFreeFly ? 0 : FallDistance * FALL_IMPACT_MULTIPLIER;
                if (bus != null) bus.FallImpact.Send(m_FallImpact);
            }
        }
        m_FallStartHeight = NOFALL;
    }

    // ---- placing

    public virtual void SetPosition(Vector3 position)
    {
        Transform.Position = position;
        m_PrevPosition = position;
        Timer.In(0, m_ClearPrevVelocityY ??= ClearPrevVelocityY);
    }

    void ClearPrevVelocityY() => m_PrevVelocity.Y = 0;

    // ---- pushing

    /// Pushes a rigid body the character walked into, in the mode of `PhysicsPushMode`.
    public void PushRigidbody(RigidBody body, Vector3 moveDirection, Vector3 point) => PushRigidbody(body, moveDirection, PhysicsPushMode, point);

    public void PushRigidbody(RigidBody body, Vector3 moveDirection, PushForceMode mode, Vector3 point)
    {
        if (body == null) return;
        switch (mode)
        {
            case PushForceMode.Simplified:
                var flat = new Vector3(moveDirection.X, 0, moveDirection.Z);
                body.Velocity = (flat.LengthSquared() > 0 ? Vector3.Normalize(flat) : Vector3.Zero) * (PhysicsPushForce / body.Mass);
                break;
            case PushForceMode.Kinetic:
                var bus = Player;
                float radius = bus != null ? bus.Radius.Get() : 0;
                var position = Transform.Position;
                var apart = new Vector3(position.X - point.X, 0, position.Z - point.Z);
                var force = apart.Length() > radius ? new Vector3(moveDirection.X, 0, moveDirection.Z) : moveDirection;
                body.AddForceAtPosition(force * (PhysicsPushForce * KINETIC_PUSHFORCE_MULTIPLIER), point);
                break;
        }
    }

    // ---- bound to the player bus

    protected virtual void OnMessage_Stop() => Stop();

    protected virtual void OnStart_Crouch()
    {
        var bus = Player;
        if (bus != null) bus.Run.Active = false;
        RefreshCollider();
    }

    protected virtual void OnStop_Crouch() => RefreshCollider();

    protected virtual Transform? OnValue_Platform
    {
        get => m_Platform == null ? null : m_Platform;
        set => m_Platform = value;
    }

    protected virtual Vector3 OnValue_Position
    {
        get => Transform.Position;
        set => SetPosition(value);
    }

    protected virtual float OnValue_FallSpeed
    {
        get => m_FallSpeed;
        set => m_FallSpeed = value;
    }

    protected virtual Vector3 OnValue_Velocity
    {
        get => m_Velocity;
        set => m_Velocity = value;
    }
}
