using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Physics;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The player's motor. At each physics step it turns movement input and the player's activities into a drive
/// (the throttle), adds jump force, gravity, external forces and a ground-hugging offset, and moves the
/// character controller by the result; each frame it moves a smoothed position forward so that the camera
/// can be placed between physics steps without jitter. Quantities are in units per 30th of a second.
public partial class FPController : zu_CharacterController, IControllerHitListener
{
    float speedScaler = 1f;                       // run-speed factor of the console; multiplies all drive
    protected Vector3 m_FixedPosition;
    protected Vector3 m_SmoothPosition;
    protected bool m_IsFirstPerson = true;
    protected bool m_HeadContact;
    protected RayHit m_CeilingHit;
    protected RayHit m_WallHit;
    protected Terrain? m_CurrentTerrain;
    protected CapsuleCollider? m_TriggerCollider;
    /// Make the trigger body around the player at start.
    public bool PhysicsHasCollisionTrigger = true;
    protected SceneObject? m_Trigger;
    /// Drive factor over the summed slowdown of worn armour.
    public Curve accelerationScalerOverSlowdown = Curve.Linear(0, 1, 100, 0.1f);
    public float MotorAcceleration = 0.18f;       // drive added per step at full input, times 0.1
    public float MotorDamping = 0.17f;            // horizontal drive damping per step
    public float MotorBackwardsSpeed = 0.65f;     // factor of backward input
    public float MotorAirSpeed = 0.35f;           // factor of drive and damping in the air
    public float MotorSlopeSpeedUp = 1f;          // uphill factor; 1 means the built-in 1.2
    public float MotorSlopeSpeedDown = 1f;        // downhill factor; 1 means the built-in rule
    protected Vector3 m_MoveDirection;
    protected float m_SlopeFactor = 1f;
    protected Vector3 m_MotorThrottle;
    protected float m_MotorAirSpeedModifier = 1f;
    protected float m_CurrentAntiBumpOffset;
    float motorJumpForceScaler = 1f;              // jump factor of the console
    public float MotorJumpForce = 0.18f;          // upward drive set at the start of a jump
    public float MotorJumpForceDamping = 0.08f;
    public float MotorJumpForceHold = 0.003f;     // extra force per step while the jump is held
    public float MotorJumpForceHoldDamping = 0.5f;
    protected int m_MotorJumpForceHoldSkipFrames;
    protected float m_MotorJumpForceAcc;
    protected bool m_MotorJumpDone = true;
    public float PhysicsForceDamping = 0.05f;     // damping of external force per step
    public float PhysicsSlopeSlideLimit = 30f;    // ground angle, degrees, above which the player slides
    public float PhysicsSlopeSlidiness = 0.15f;
    public float PhysicsWallBounce = 0f;          // 0..1
    public float PhysicsWallFriction = 0f;        // 0..1, against walls and ceilings
    protected Vector3 m_ExternalForce;
    protected readonly Vector3[] m_SmoothForceFrame = new Vector3[120];
    protected bool m_Slide;
    protected bool m_SlideFast;
    protected float m_SlideFallSpeed;
    protected float m_OnSteepGroundSince;
    protected float m_SlopeSlideSpeed;
    protected Vector3 m_PredictedPos;
    protected Vector3 m_PrevDir;
    protected Vector3 m_NewDir;
    protected float m_ForceImpact;
    protected float m_ForceMultiplier;
    protected Vector3 CapsuleBottom;
    protected Vector3 CapsuleTop;
    protected Player? playerInfo;

    // ---- read by other parts

    /// The smoothed position the camera follows.
    public Vector3 SmoothPosition => m_SmoothPosition;
    /// The character controller's own velocity as the physics engine reports it, units per second.
    public Vector3 Velocity { get { var cc = CharacterController; return cc != null ? cc!.Velocity : Vector3.Zero; } }
    /// The move of the last physics step, units per 30th of a second.
    public Vector3 MoveDirection => m_MoveDirection;
    /// The terrain under the player, or none.
    public Terrain? Terrain => m_CurrentTerrain == null ? null : m_CurrentTerrain;
    public bool HeadContact => m_HeadContact;
    public Vector3 GroundNormal => m_GroundHit.Normal;
    /// Degrees between the ground normal and straight up.
    public float GroundAngle => AngleBetween(m_GroundHit.Normal, Vector3.UnitY);
    public Transform? GroundTransform => m_GroundHitTransform == null ? null : m_GroundHitTransform;
    /// The trigger capsule around the player.
    public CapsuleCollider? BodyCollider => m_TriggerCollider == null ? null : m_TriggerCollider;
    /// The player object, found by type on first use.
    public Player? PlayerInfo
    {
        get
        {
            if (playerInfo == null) playerInfo = Object.Get<Player>();
            if (playerInfo == null) playerInfo = Game.Player.Instance;
            return playerInfo == null ? null : playerInfo;
        }
    }

    /// The run-speed factor of the console.
    public float SpeedScaler => speedScaler;
    /// The jump factor of the console.
    public float MotorJumpForceScaler => motorJumpForceScaler;
    /// External force still acting, units per 30th of a second.
    public Vector3 ExternalForce => m_ExternalForce;
    /// The motor's own drive.
    public Vector3 MotorThrottle => m_MotorThrottle;
    /// Sliding down ground steeper than `PhysicsSlopeSlideLimit`.
    public bool Sliding => m_Slide;
    public bool SlidingFast => m_SlideFast;

    static float TimeScale => GameTime.Scale;

    /// The unsigned angle in degrees between two vectors, from 0 to 180; 0 when either is (nearly) zero.
    public static float AngleBetween(Vector3 a, Vector3 b)
    {
        float d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (d < 1e-15f) return 0;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / d, -1f, 1f)) * Rotations.Rad2Deg;
    }

    /// Zero in the sense of the vector conventions: squared length below 1e-10.
    static bool IsZero(Vector3 v) => v.LengthSquared() < 1e-10f;

    static Vector3 Safe(Vector3 v) => zu_MathUtility.NaNSafeVector3(v);

    // ---- the physics step

    protected override void OnPhysicsStep()
    {
        if (TimeScale == 0) return;
        UpdateMotor();
        UpdateJump();
        UpdateForces();
        UpdateSliding();
        UpdateOutOfControl();
        FixedMove();
        UpdateCollisions();
        UpdatePlatformMove();
        UpdateVelocity();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        SmoothMove();
    }

    protected override void UpdatePlatformMove()
    {
        base.UpdatePlatformMove();
        if (m_Platform != null) m_SmoothPosition = Transform.Position;
    }

    // ---- drive

    protected virtual void UpdateMotor()
    {
        if (MotorFreeFly) UpdateThrottleFree();
        else UpdateThrottleWalk();
        m_MotorThrottle = zu_MathUtility.SnapToZero(m_MotorThrottle, 0.0001f);
    }

    /// Drive factor of worn armour's slowdown, times the console's speed factor.
    float SlowdownFactor()
    {
        int slowdown = 0;
        var player = PlayerInfo;
        if (player != null)
        {
            var worn = player.Equipment;
            for (int i = 0; i < worn.Count; i++)
            {
                if (worn[i] is not ArmorItem armor || armor.Features is null) continue;
                foreach (var f in armor.Features)
                    if (f is not null && f.Type == ArmorFeature.TYPE.Slowdown) slowdown += f.Power;
            }
        }
        return accelerationScalerOverSlowdown.Evaluate(slowdown) * speedScaler;
    }

    protected virtual void UpdateSlopeFactor()
    {
        if (!m_Grounded) { m_SlopeFactor = 1; return; }
        float a = AngleBetween(m_GroundHit.Normal, m_MotorThrottle);
        float factor = 2 - a / 90f;
        if (MathF.Abs(1 - factor) < 0.01f) factor = 1;
        else if (factor > 1)
        {
            factor = MotorSlopeSpeedDown == 1 ? 1.2f / factor : factor * MotorSlopeSpeedDown;
        }
        else
        {
            factor = MotorSlopeSpeedUp == 1 ? factor * 1.2f : factor * MotorSlopeSpeedUp;
            var bus = Player;
            if (bus != null && GroundAngle > bus.SlopeLimit.Get()) factor = 0;
        }
        m_SlopeFactor = factor;
    }

    protected virtual void UpdateThrottleWalk()
    {
        UpdateSlopeFactor();
        float m = m_Grounded ? 1 : MotorAirSpeed;
        m_MotorAirSpeedModifier = m;
        var bus = Player;
        var input = bus != null ? bus.InputMoveVector.Get() : Vector2.Zero;
        float f = input.Y > 0 ? input.Y : input.Y * MotorBackwardsSpeed;
        float s = SlowdownFactor();
        float drive = MotorAcceleration * 0.1f * m;
        m_MotorThrottle += f * (Transform.Forward * drive) * m_SlopeFactor * s;
        m_MotorThrottle += input.X * (Transform.Right * drive) * m_SlopeFactor * s;
        float damping = 1 + MotorDamping * m * TimeScale;
        m_MotorThrottle.X /= damping;
        m_MotorThrottle.Z /= damping;
    }

    protected virtual void UpdateThrottleFree()
    {
        var bus = Player as FPPlayerEventHandler;
        var input = bus != null ? bus.InputMoveVector.Get() : Vector2.Zero;
        var look = bus != null ? bus.CameraLookDirection.Get() : Vector3.Zero;
        float s = SlowdownFactor();
        // The whole look direction drives: looking up or down while moving forward rises or sinks.
        m_MotorThrottle += input.Y * (look * MotorAcceleration * 0.1f) * s;
        m_MotorThrottle += input.X * (Transform.Right * MotorAcceleration * 0.1f) * s;
        float damping = 1 + MotorDamping * TimeScale;
        m_MotorThrottle.X /= damping;
        m_MotorThrottle.Z /= damping;
    }

    // ---- jump

    protected virtual void UpdateJump()
    {
        var bus = Player;
        if (m_HeadContact && bus != null) bus.Jump.Stop(1);
        if (MotorFreeFly) UpdateJumpForceFree();
        else UpdateJumpForceWalk();
        m_MotorThrottle.Y += m_MotorJumpForceAcc * TimeScale * motorJumpForceScaler;
        m_MotorJumpForceAcc /= 1 + MotorJumpForceHoldDamping * TimeScale;
        m_MotorThrottle.Y /= 1 + MotorJumpForceDamping * TimeScale;
    }

    protected virtual void UpdateJumpForceWalk()
    {
        var bus = Player;
        if (bus == null || !bus.Jump.Active || m_Grounded) return;
        // Hold force begins on the fourth airborne step of a jump.
        if (m_MotorJumpForceHoldSkipFrames > 2)
        {
            if (!(bus.Velocity.Get().Y < 0)) m_MotorJumpForceAcc += MotorJumpForceHold;
        }
        else m_MotorJumpForceHoldSkipFrames++;
    }

    protected virtual void UpdateJumpForceFree()
    {
        var bus = Player;
        if (bus == null) return;
        if (bus.Jump.Active && bus.Crouch.Active) return;
        if (bus.Jump.Active) m_MotorJumpForceAcc += MotorJumpForceHold;
        else if (bus.Crouch.Active)
        {
            m_MotorJumpForceAcc -= MotorJumpForceHold;
            var cc = CharacterController;
            if (m_Grounded && cc != null && cc!.Height == m_NormalHeight)
            {
                cc.Height = m_CrouchHeight;
                cc.Center = m_CrouchCenter;
            }
        }
    }

    protected virtual bool CanStart_Jump()
    {
        if (MotorFreeFly) return true;
        if (!m_Grounded || !m_MotorJumpDone) return false;
        var bus = Player;
        return bus == null || !(GroundAngle > bus.SlopeLimit.Get());
    }

    protected virtual void OnStart_Jump()
    {
        m_MotorJumpDone = false;
        if (MotorFreeFly && !m_Grounded) return;
        // The jump divides by the time scale: nothing while the game stands still.
        if (TimeScale == 0) return;
        m_MotorThrottle.Y = MotorJumpForce / TimeScale * motorJumpForceScaler;
        m_SmoothPosition.Y = Transform.Position.Y;
    }

    protected virtual void OnStop_Jump() => m_MotorJumpDone = true;

    // ---- the move

    protected override void FixedMove()
    {
        var bus = Player;
        m_MoveDirection = m_ExternalForce + m_MotorThrottle;
        m_MoveDirection.Y += m_FallSpeed;

        // Anti-bump: hug the ground so that walking down slopes and steps does not turn into hops.
        m_CurrentAntiBumpOffset = 0;
        if (m_Grounded && m_MotorThrottle.Y <= 0.001f)
        {
            float stepOffset = bus != null ? bus.StepOffset.Get() : 0;
            m_CurrentAntiBumpOffset = Math.Max(stepOffset, new Vector2(m_MoveDirection.X, m_MoveDirection.Z).Length());
            m_MoveDirection += m_CurrentAntiBumpOffset * -Vector3.UnitY;
        }

        float k = Delta * TimeScale;
        var position = Transform.Position;
        m_PredictedPos = Safe(position + m_MoveDirection * k);

        if (bus == null) return;
        if (m_Platform != null && !IsZero(m_PositionOnPlatform))
        {
            var carry = Safe(m_Platform!.TransformPoint(m_PositionOnPlatform) - position);
            // A platform at rest carries nothing, and a move of nothing would still cost the next move its
            // step up (the controller's ground contact comes from its last move).
            if (!IsZero(carry)) bus.Move.Send(carry);
        }
        bus.Move.Send(Safe(m_MoveDirection * k));

        if (bus.Dead.Active)
        {
            bus.InputMoveVector.Set(Vector2.Zero);
            return;
        }

        StoreGroundInfo();

        // Head check while rising.
        if (!m_Grounded && bus.Velocity.Get().Y > 0)
        {
            float r = bus.Radius.Get();
            m_HeadContact = Physics.SphereCast(Transform.Position, r, Vector3.UnitY, out m_CeilingHit,
                bus.Height.Get() - (r - SkinWidth) + 0.01f, zu_Layer.Mask.ExternalBlockers, TriggerRule.Ignore);
        }
        else m_HeadContact = false;

        // Leaving the ground.
        if (m_GroundHitTransform == null && m_LastGroundHitTransform != null)
        {
            if (m_Platform != null && !IsZero(m_PositionOnPlatform))
            {
                AddForce(m_Platform!.Position - m_LastPlatformPos);
                m_Platform = null;
            }
            if (m_CurrentAntiBumpOffset != 0)
            {
                var undo = m_CurrentAntiBumpOffset * Vector3.UnitY;
                bus.Move.Send(Safe(undo * k));
                m_PredictedPos += undo * k;
                m_MoveDirection += undo;
            }
        }
    }

    /// Advances the smoothed position by this frame's share of the last move.
    protected virtual void SmoothMove()
    {
        if (TimeScale == 0) return;
        var bus = Player;
        if (bus == null) return;
        m_FixedPosition = Transform.Position;
        Transform.Position = m_SmoothPosition;
        bus.Move.Send(Safe(m_MoveDirection * (Delta * TimeScale)));
        m_SmoothPosition = Transform.Position;
        Transform.Position = m_FixedPosition;

        if (Vector3.Distance(m_SmoothPosition, m_FixedPosition) > bus.Radius.Get()
            || (m_Platform != null && m_Platform!.Position != m_LastPlatformPos))
            m_SmoothPosition = m_FixedPosition;
        m_SmoothPosition = Vector3.Lerp(m_SmoothPosition, m_FixedPosition, Math.Clamp(GameTime.Delta, 0, 1));
    }

    public override void SetPosition(Vector3 position)
    {
        base.SetPosition(position);
        m_SmoothPosition = position;
    }

    public override void Stop()
    {
        base.Stop();
        m_MotorThrottle = Vector3.Zero;
        m_MotorJumpDone = true;
        m_MotorJumpForceAcc = 0;
        m_ExternalForce = Vector3.Zero;
        StopSoftForce();
        m_SmoothPosition = Transform.Position;
    }
}
