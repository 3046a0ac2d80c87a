using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The player's first-person camera. After all updates of each frame it places itself at the motor's smoothed
/// position plus the offsets of three springs, keeps out of walls, and turns by yaw and pitch taken from the
/// smoothed look input within limits; the field of view eases towards the base plus a zoom offset. At each
/// physics step it feeds its springs with bob, sway, shakes and impacts.
public partial class FPCamera : zu_Component
{
    public delegate void BobStepDelegate();

    /// Look sensitivity factor over the field of view in degrees.
    public Curve sensetivityOverZoom = Curve.Linear(3, 0.2f, 50, 1);
    /// The motor of the same character, found on the root when the camera is made.
    [Transient] public FPController? FPController;
    protected Camera? m_camera;
    public float RenderingFieldOfView = 60f;      // base vertical field of view, degrees
    public float RenderingZoomDamping = 0.2f;     // seconds a zoom transition takes
    protected float m_FinalZoomTime;
    protected float m_ZoomOffset;
    /// Eye position relative to the pivot: the rest state of the position spring.
    public Vector3 PositionOffset = new(0, 1.75f, 0.1f);
    public float PositionGroundLimit = 0.1f;      // lowest local height of the camera
    public float PositionSpringStiffness = 0.01f;
    public float PositionSpringDamping = 0.25f;   // the spring keeps 1 - this of its velocity per step
    public float PositionSpring2Stiffness = 0.95f;
    public float PositionSpring2Damping = 0.25f;
    public float PositionKneeling = 0.025f;       // downward kick on landing per unit of impact
    public int PositionKneelingSoftness = 1;      // physics steps the landing kick is spread over
    public float PositionEarthQuakeFactor = 1f;
    protected zu_Spring? m_PositionSpring;
    protected zu_Spring? m_PositionSpring2;
    protected bool m_DrawCameraCollisionDebugLine;
    protected Vector3 m_PositionOnDeath;
    /// Pitch is clamped to -x .. -y.
    public Vector2 RotationPitchLimit = new(90, -90);
    public Vector2 RotationYawLimit = new(-360, 360);
    public float RotationSpringStiffness = 0.01f;
    public float RotationSpringDamping = 0.25f;
    public float RotationKneeling = 0.025f;       // roll kick on landing per unit of impact
    public int RotationKneelingSoftness = 1;
    public float RotationStrafeRoll = 0.01f;      // roll per unit of sideways speed
    public float RotationEarthQuakeFactor = 0f;
    protected Vector3 m_LookPoint;
    /// Euler x of the camera, degrees; positive looks down.
    protected float m_Pitch;
    /// Euler y of the pivot and camera, degrees.
    protected float m_Yaw;
    protected zu_Spring? m_RotationSpring;
    protected RayHit m_LookPointHit;
    /// Third-person offset along the camera's right, up and forward axes.
    public Vector3 Position3rdPersonOffset = new(0.5f, 0.1f, 0.75f);
    protected float m_Current3rdPersonBlend;
    protected Vector3 m_Final3rdPersonCameraOffset;
    public float ShakeSpeed = 0f;                 // speed of the continuous shake; 0 is off
    public Vector3 ShakeAmplitude = new(10, 10, 0);
    protected Vector3 m_Shake;
    /// Bob rates: x sideways, y vertical, z forward, w roll.
    public Vector4 BobRate = new(0, 1.4f, 0, 0.7f);
    public Vector4 BobAmplitude = new(0, 0.25f, 0, 0.5f);
    public float BobInputVelocityScale = 1f;
    public float BobMaxInputVelocity = 100f;
    public bool BobRequireGroundContact = true;
    protected float m_LastBobSpeed;
    protected Vector4 m_CurrentBobAmp;
    protected Vector4 m_CurrentBobVal;
    protected float m_BobSpeed;
    /// Run at each detected step; the player object adds its footstep sound here.
    [Transient] public BobStepDelegate? BobStepCallback;
    public float BobStepThreshold = 10f;          // lowest bob speed at which steps are detected
    protected float m_LastUpBob;
    protected bool m_BobWasElevating;
    /// Keep the camera out of walls.
    public bool HasCollision = true;
    protected Vector3 m_CollisionVector;
    protected Vector3 m_CameraCollisionStartPos;
    protected Vector3 m_CameraCollisionEndPos;
    protected RayHit m_CameraHit;
    protected FPPlayerEventHandler? m_Player;
    protected RigidBody? m_FirstRigidbody;

    Action<float>? m_BombShake, m_GroundStomp;

    static float TimeScale => GameTime.Scale;
    static float Now => (float)GameTime.Now;
    static bool IsZero(Vector3 v) => v.LengthSquared() < 1e-10f;

    // ---- read by other parts

    /// Degrees added to the base field of view; applied by `SnapZoom` or a running transition.
    public float ZoomOffset
    {
        get => m_ZoomOffset;
        set => m_ZoomOffset = value;
    }

    /// The camera component on the camera object; one is added when there is none.
    public Camera Camera
    {
        get
        {
            if (m_camera == null) m_camera = Get<Camera>();
            if (m_camera == null) m_camera = Object.Add<Camera>();
            return m_camera!;
        }
    }

    public Vector3 Forward => Transform.Forward;

    public float Pitch
    {
        get => m_Pitch;
        set => m_Pitch = value > 90 ? value - 360 : value;
    }

    public float Yaw
    {
        get => m_Yaw;
        set => m_Yaw = value;
    }

    /// (pitch, yaw).
    public Vector2 Angle
    {
        get => new(m_Pitch, m_Yaw);
        set
        {
            Pitch = value.X;
            Yaw = value.Y;
        }
    }

    /// How far a wall pulled the camera in this frame.
    public Vector3 CollisionVector => m_CollisionVector;

    /// The point the camera looks at.
    public Vector3 LookPoint => m_LookPoint;

    /// Third-person death view position; zero is none.
    public Vector3 PositionOnDeath => m_PositionOnDeath;

    /// The character's event bus.
    public FPPlayerEventHandler? Player
    {
        get
        {
            if (m_Player == null) m_Player = EventHandler as FPPlayerEventHandler;
            return m_Player == null ? null : m_Player;
        }
    }

    /// The first rigid body among the root and its descendants.
    public RigidBody? FirstRigidBody
    {
        get
        {
            if (m_FirstRigidbody == null) m_FirstRigidbody = Root.Object.GetInChildren<RigidBody>(true);
            return m_FirstRigidbody == null ? null : m_FirstRigidbody;
        }
    }

    public zu_Spring? PositionSpring => m_PositionSpring;
    public zu_Spring? PositionSpring2 => m_PositionSpring2;
    public zu_Spring? RotationSpring => m_RotationSpring;
    /// The bob speed of the last physics step.
    public float BobSpeed => m_BobSpeed;

    bool IsFirstPerson
    {
        get
        {
            var bus = Player;
            return bus == null || bus.IsFirstPerson.Get();
        }
    }

    // ---- lifecycle

    protected override void OnWake()
    {
        base.OnWake();
        FPController = Root.Object.Get<FPController>();
        var euler = Transform.EulerAngles;
        SetRotation(new Vector2(euler.X, euler.Y));
        var pivot = Parent;
        if (pivot != null) pivot.Object.Layer = zu_Layer.LocalPlayer;
        Camera.RenderingPath = QualityManagment.QualityManager.RenderPath;
        foreach (var child in Transform.Children)
        {
            var inner = child.Object.Get<Camera>();
            if (inner == null) continue;
            inner.RenderingPath = QualityManagment.QualityManager.RenderPath;
            child.LocalPosition = Vector3.Zero;
            child.LocalEulerAngles = Vector3.Zero;
            inner.FarClip = 100;
            inner.NearClip = 0.01f;
            inner.FieldOfView = 60;
            break;
        }
        m_PositionSpring = new zu_Spring(Transform, zu_Spring.UpdateMode.Position, false) { MinVelocity = 0.00001f, RestState = PositionOffset };
        m_PositionSpring2 = new zu_Spring(Transform, zu_Spring.UpdateMode.PositionAdditiveLocal, false) { MinVelocity = 0.00001f };
        m_RotationSpring = new zu_Spring(Transform, zu_Spring.UpdateMode.RotationAdditiveLocal, false) { MinVelocity = 0.00001f };
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        zu_TargetEvent<float>.Register(Root.Object, "CameraBombShake", m_BombShake ??= OnMessage_CameraBombShake);
        zu_TargetEvent<float>.Register(Root.Object, "CameraGroundStomp", m_GroundStomp ??= OnMessage_CameraGroundStomp);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (m_BombShake is not null) zu_TargetEvent<float>.Unregister(Root.Object, "CameraBombShake", m_BombShake);
        if (m_GroundStomp is not null) zu_TargetEvent<float>.Unregister(Root.Object, "CameraGroundStomp", m_GroundStomp);
    }

    protected override void OnStart()
    {
        base.OnStart();
        Refresh();
        SnapSprings();
        SnapZoom();
    }

    protected override void Init() => base.Init();

    protected override void OnFrame()
    {
        base.OnFrame();
        if (TimeScale != 0) UpdateInput();
    }

    protected override void OnPhysicsStep()
    {
        base.OnPhysicsStep();
        if (TimeScale == 0) return;
        UpdateZoom();
        UpdateSwaying();
        UpdateBob();
        UpdateEarthQuake();
        UpdateShakes();
        UpdateSprings();
    }

    /// Places the camera for the frame.
    protected override void OnAfterFrame()
    {
        base.OnAfterFrame();
        if (TimeScale == 0 || FPController == null) return;
        var t = Transform;
        t.Position = FPController!.SmoothPosition;
        var spring = m_PositionSpring != null ? m_PositionSpring.State : Vector3.Zero;
        var spring2 = m_PositionSpring2 != null ? m_PositionSpring2.State : Vector3.Zero;
        t.LocalPosition += IsFirstPerson ? spring + spring2 : spring + new Vector3(0, spring2.Y, 0);
        if (HasCollision) DoCameraCollision();

        var pivot = Parent;
        var yaw = Rotations.AngleAxis(m_Yaw, Vector3.UnitY);
        if (pivot != null) pivot.Rotation = zu_MathUtility.NaNSafeQuaternion(yaw, pivot.Rotation);
        t.Rotation = zu_MathUtility.NaNSafeQuaternion(Rotations.Euler(m_Pitch, m_Yaw, 0), t.Rotation);

        float roll = m_RotationSpring != null ? m_RotationSpring.State.Z : 0;
        if (float.IsNaN(roll)) roll = 0;
        if (roll != 0)
        {
            var e = t.LocalEulerAngles;
            t.LocalEulerAngles = new Vector3(e.X, e.Y, e.Z + roll);
        }

        Update3rdPerson();
    }

    // ---- look

    protected virtual void UpdateInput()
    {
        var bus = Player;
        if (bus == null || bus.Dead.Active) return;
        var look = bus.InputSmoothLook.Get();
        if (look.LengthSquared() < 1e-10f) return;
        float k = 600;
        // On the desktop the mouse turns the view by its own amount; a simulated touch is dragged like a finger.
        if (Application.IsDesktop)
        {
            var ui = UIManager.Instance;
            k = ui != null && ui!.SimulateTouchWithMouse ? 600 : 1;
        }
        float s = sensetivityOverZoom.Evaluate(Camera.FieldOfView);
        m_Yaw += k * s * look.X;
        m_Pitch += k * s * look.Y;

        if (m_Yaw < -360) m_Yaw += 360;
        if (m_Yaw > 360) m_Yaw -= 360;
        m_Yaw = Math.Clamp(m_Yaw, RotationYawLimit.X, RotationYawLimit.Y);

        if (m_Pitch < -360) m_Pitch += 360;
        if (m_Pitch > 360) m_Pitch -= 360;
        m_Pitch = Math.Clamp(m_Pitch, -RotationPitchLimit.X, -RotationPitchLimit.Y);
    }

    public virtual void SetRotation(Vector2 eulerAngles, bool stopZoomAndSprings)
    {
        Pitch = eulerAngles.X;
        Yaw = eulerAngles.Y;
        if (stopZoomAndSprings) Stop();
    }

    public virtual void SetRotation(Vector2 eulerAngles) => SetRotation(eulerAngles, true);

    public virtual void SetRotation(Vector2 eulerAngles, bool stopZoomAndSprings, bool obsolete) => SetRotation(eulerAngles, stopZoomAndSprings);

    // ---- springs and zoom

    /// Re-applies the designer values to the springs and starts a zoom transition.
    public override void Refresh()
    {
        if (m_PositionSpring != null)
        {
            m_PositionSpring.Stiffness = new Vector3(PositionSpringStiffness);
            m_PositionSpring.Damping = new Vector3(1 - PositionSpringDamping);
            m_PositionSpring.MinState.Y = PositionGroundLimit;
            m_PositionSpring.RestState = PositionOffset;
        }
        if (m_PositionSpring2 != null)
        {
            m_PositionSpring2.Stiffness = new Vector3(PositionSpring2Stiffness);
            m_PositionSpring2.Damping = new Vector3(1 - PositionSpring2Damping);
            m_PositionSpring2.MinState.Y = PositionGroundLimit - PositionOffset.Y;
        }
        if (m_RotationSpring != null)
        {
            m_RotationSpring.Stiffness = new Vector3(RotationSpringStiffness);
            m_RotationSpring.Damping = new Vector3(1 - RotationSpringDamping);
        }
        Zoom();
    }

    public virtual void Zoom() => m_FinalZoomTime = Now + RenderingZoomDamping;

    protected virtual void UpdateZoom()
    {
        if (m_FinalZoomTime <= Now) return;
        RenderingZoomDamping = Math.Max(RenderingZoomDamping, 0.01f);
        float t = 1 - (m_FinalZoomTime - Now) / RenderingZoomDamping;
        Camera.FieldOfView = SmoothStep(Camera.FieldOfView, RenderingFieldOfView + m_ZoomOffset, t);
    }

    public virtual void SnapZoom() => Camera.FieldOfView = RenderingFieldOfView + m_ZoomOffset;

    public void RefreshZoom()
    {
        float t = 1 - (m_FinalZoomTime - Now) / RenderingZoomDamping;
        Camera.FieldOfView = SmoothStep(Camera.FieldOfView, RenderingFieldOfView + m_ZoomOffset, t);
    }

    /// t clamped to 0..1, eased by 3t² − 2t³ and mapped from a to b.
    public static float SmoothStep(float a, float b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        t = t * t * (3 - 2 * t);
        return a + (b - a) * t;
    }

    protected virtual void UpdateSprings()
    {
        m_PositionSpring?.Step();
        m_PositionSpring2?.Step();
        m_RotationSpring?.Step();
    }

    /// Puts every spring at rest: the position spring at the eye offset, the others at zero.
    public virtual void SnapSprings()
    {
        if (m_PositionSpring != null)
        {
            m_PositionSpring.RestState = PositionOffset;
            m_PositionSpring.State = PositionOffset;
            m_PositionSpring.Stop(true);
        }
        if (m_PositionSpring2 != null)
        {
            m_PositionSpring2.RestState = Vector3.Zero;
            m_PositionSpring2.State = Vector3.Zero;
            m_PositionSpring2.Stop(true);
        }
        if (m_RotationSpring != null)
        {
            m_RotationSpring.RestState = Vector3.Zero;
            m_RotationSpring.State = Vector3.Zero;
            m_RotationSpring.Stop(true);
        }
    }

    public virtual void StopSprings()
    {
        m_PositionSpring?.Stop(true);
        m_PositionSpring2?.Stop(true);
        m_RotationSpring?.Stop(true);
        m_BobSpeed = 0;
        m_LastBobSpeed = 0;
    }

    public virtual void Stop()
    {
        SnapSprings();
        SnapZoom();
        Refresh();
    }

    // ---- placement helpers

    protected virtual void DoCameraCollision()
    {
        var motor = FPController;
        if (motor == null) return;
        var t = Transform;
        var start = motor!.Transform.TransformPoint(new Vector3(0, PositionOffset.Y, 0));
        if (!IsFirstPerson) start -= motor.Transform.Position - motor.SmoothPosition;
        m_CameraCollisionStartPos = start;
        var bus = Player;
        float r = bus != null ? bus.Radius.Get() : 0;
        var position = t.Position;
        var away = position - start;
        var end = away.LengthSquared() > 1e-12f ? position + Vector3.Normalize(away) * r : position;
        m_CameraCollisionEndPos = end;
        m_CollisionVector = Vector3.Zero;
        if (Vector3.DistanceSquared(start, end) > 1e-12f
            && Physics.Linecast(start, end, out m_CameraHit, zu_Layer.Mask.ExternalBlockers)
            && m_CameraHit.Collider != null && !m_CameraHit.Collider.IsTrigger)
        {
            var toHit = m_CameraHit.Point - start;
            t.Position = m_CameraHit.Point - (toHit.LengthSquared() > 1e-12f ? Vector3.Normalize(toHit) : Vector3.Zero) * r;
            m_CollisionVector = m_CameraHit.Point - end;
        }
        var local = t.LocalPosition;
        if (local.Y < PositionGroundLimit) t.LocalPosition = new Vector3(local.X, PositionGroundLimit, local.Z);
    }

    public void Update3rdPerson()
    {
        if (IsZero(Position3rdPersonOffset)) return;
        var t = Transform;
        if (!IsZero(m_PositionOnDeath))
        {
            t.Position = m_PositionOnDeath;
            var body = FirstRigidBody;
            var target = (body != null ? body!.Transform.Position : Root.Position) + Vector3.UnitY;
            t.LookAt(target);
            return;
        }
        if (IsFirstPerson)
        {
            m_Current3rdPersonBlend = 0;
            m_Final3rdPersonCameraOffset = Vector3.Zero;
        }
        else
        {
            m_Current3rdPersonBlend = float.Lerp(m_Current3rdPersonBlend, 1, Math.Clamp(GameTime.Delta, 0, 1));
            var before = t.Position;
            var local = t.LocalPosition;
            if (local.Z > -0.2f) t.LocalPosition = new Vector3(local.X, local.Y, -0.2f);
            var p = t.Position;
            var target = p + t.Right * Position3rdPersonOffset.X + t.Up * Position3rdPersonOffset.Y + t.Forward * Position3rdPersonOffset.Z;
            t.Position = Vector3.Lerp(p, target, m_Current3rdPersonBlend);
            m_Final3rdPersonCameraOffset = before - t.Position;
            DoCameraCollision();
        }
        m_LookPoint = GetLookPoint();
    }

    public Vector3 GetLookPoint()
    {
        var t = Transform;
        if (!IsFirstPerson && Physics.Linecast(t.Position, t.Position + t.Forward * 1000, out m_LookPointHit, zu_Layer.Mask.ExternalBlockers)
            && m_LookPointHit.Collider != null && !m_LookPointHit.Collider.IsTrigger
            && Root.InverseTransformPoint(m_LookPointHit.Point).Z > 0)
            return m_LookPointHit.Point;
        return t.Position + t.Forward * 1000;
    }

    // ---- bound to the player bus

    protected virtual Vector3 OnValue_LookPoint => m_LookPoint;

    protected virtual Vector3 OnValue_CameraLookDirection
    {
        get
        {
            var bus = Player;
            var point = bus != null ? bus.LookPoint.Get() : m_LookPoint;
            var d = point - Transform.Position;
            return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Transform.Forward;
        }
    }

    protected virtual void OnStart_Zoom()
    {
        var bus = Player;
        if (bus != null) bus.Run.Stop();
    }

    protected virtual bool CanStart_Run()
    {
        var bus = Player;
        return bus == null || !bus.Zoom.Active;
    }

    protected virtual Vector2 OnValue_Rotation
    {
        get => Angle;
        set => Angle = value;
    }

    protected virtual void OnMessage_Stop() => Stop();

    protected virtual void OnStart_Dead()
    {
        if (IsFirstPerson) return;
        m_PositionOnDeath = Transform.Position - m_Final3rdPersonCameraOffset;
    }

    protected virtual void OnStop_Dead()
    {
        if (IsFirstPerson) return;
        m_Current3rdPersonBlend = 0;
        m_PositionOnDeath = Vector3.Zero;
    }

    protected virtual bool OnValue_IsLocal => true;

    protected virtual void OnMessage_CameraToggle3rdPerson()
    {
        var bus = Player;
        if (bus != null) bus.IsFirstPerson.Set(!bus.IsFirstPerson.Get());
    }
}
