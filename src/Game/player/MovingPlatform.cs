using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Audio;
using Fallow.Engine.Hosting;
using Fallow.Engine.Physics;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A lift, ferry or moving floor: at every physics step it moves and turns its object along a path of
/// waypoints, with sounds on start, stop, travel and at each waypoint. A player entering its trigger can start
/// it; a player hit from the side while it moves is pushed away and hurt; a player intersecting it from below
/// is lifted onto its top. Riders are carried by the motor, not by the platform: the platform only sits on the
/// platform layer and moves itself inside the physics step.
public class MovingPlatform : Behaviour, ITriggerListener
{
    public enum PathMoveType { PingPong = 0, Loop = 1, Target = 2 }
    public enum Direction { Forward = 0, Backwards = 1, Direct = 2 }
    public enum MovementInterpolationMode { EaseInOut = 0, EaseIn = 1, EaseOut = 2, EaseOut2 = 3, Slerp = 4, Lerp = 5 }
    public enum RotateInterpolationMode { SyncToMovement = 0, EaseOut = 1, CustomEaseOut = 2, CustomRotate = 3 }

    public PathMoveType PathType = PathMoveType.PingPong;
    /// Parent whose direct children are the waypoints.
    public SceneObject? PathWaypoints;
    /// Direction of travel along the waypoint list; the path rules change it.
    public Direction PathDirection = Direction.Forward;
    /// Waypoint a `Target` platform goes to when the player enters its trigger; 0 turns the auto start off.
    public int MoveAutoStartTarget = 1000;
    /// Speed factor of all movement modes (per physics step).
    public float MoveSpeed = 0.1f;
    /// Seconds a `Target` platform waits at a destination other than waypoint 0 before it returns; 0 or less: it stays.
    public float MoveReturnDelay;
    /// Seconds after stopping at waypoint 0 during which no new travel starts.
    public float MoveCooldown;
    public MovementInterpolationMode MoveInterpolationMode = MovementInterpolationMode.EaseInOut;
    /// Fraction per physics step for `CustomEaseOut` rotation.
    public float RotationEaseAmount = 0.1f;
    /// Degrees per physics step about the object's own axes for `CustomRotate`.
    public Vector3 RotationSpeed;
    public RotateInterpolationMode RotationInterpolationMode = RotateInterpolationMode.SyncToMovement;
    public SoundClip? SoundStart;
    public SoundClip? SoundStop;
    /// Loops while travelling.
    public SoundClip? SoundMove;
    public SoundClip? SoundWaypoint;
    /// Lift an intersecting player onto the top.
    public bool PhysicsSnapPlayerToTopOnIntersect = true;

    protected Transform m_Transform = null!;
    protected readonly List<Transform> m_Waypoints = new();
    protected int m_NextWaypoint;
    protected int m_TargetedWayPoint;
    protected Vector3 m_CurrentTargetPosition;
    protected Vector3 m_CurrentTargetAngle;
    protected Vector3 m_OriginalAngle;
    protected float m_TravelDistance;
    protected bool m_Moving;
    protected float m_NextAllowedMoveTime;
    protected float m_MoveTime;
    protected readonly Timer.Handle m_ReturnDelayTimer = new();
    protected Vector3 m_PrevPos;
    protected Vector3 m_PrevAngle;
    protected SoundSource? m_Audio;
    protected float m_PhysicsPushForce = 2f;
    protected RigidBody? m_RigidBody;
    protected Collider? m_Collider;
    protected Collider? m_PlayerCollider;
    protected PlayerEventHandler? m_PlayerToPush;
    protected float m_PhysicsCurrentMoveVelocity;
    protected float m_PhysicsCurrentRotationVelocity;

    /// Players by collider, shared by all platforms; emptied whenever a scene has loaded.
    static readonly Dictionary<Collider, PlayerEventHandler> m_KnownPlayers = new();
    static readonly Action<Scene> s_ForgetPlayers = _ => m_KnownPlayers.Clear();

    static MovingPlatform() => EngineLoop.EngineStarted += m_KnownPlayers.Clear;

    Timer.Callback? m_Return;

    public int TargetedWaypoint => m_TargetedWayPoint;
    /// Distance moved during the last physics step.
    public float PhysicsCurrentMoveVelocity => m_PhysicsCurrentMoveVelocity;
    /// The waypoints in path order.
    public IReadOnlyList<Transform> Waypoints => m_Waypoints;
    /// Travelling towards a waypoint.
    public bool Moving => m_Moving;

    static float Now => (float)GameTime.Now;

    /// Orders waypoints by name as text, ignoring case, character by character ("Point10" before "Point2").
    public sealed class WaypointComparer : IComparer<Transform>
    {
        public int Compare(Transform? a, Transform? b)
            => string.Compare(a == null ? null : a.Object.Name, b == null ? null : b.Object.Name, StringComparison.OrdinalIgnoreCase);
    }

    static readonly WaypointComparer s_Comparer = new();

    protected override void OnStart()
    {
        // The scene manager forgets its listeners at each engine start, so this is repeated.
        Scenes.Loaded -= s_ForgetPlayers;
        Scenes.Loaded += s_ForgetPlayers;

        m_Transform = Transform;
        m_Collider = GetInChildren<Collider>();
        m_RigidBody = Get<RigidBody>();
        if (m_RigidBody != null)
        {
            m_RigidBody!.UseGravity = false;
            m_RigidBody.IsKinematic = true;
        }
        m_Audio = Get<SoundSource>();
        if (m_Audio != null)
        {
            m_Audio!.Loop = true;
            m_Audio.Clip = SoundMove;
        }
        m_NextWaypoint = 0;
        // Measured from the start pose, so the first step does not read the way from the origin as speed.
        m_PrevPos = m_Transform.Position;
        m_PrevAngle = m_Transform.EulerAngles;
        if (PathWaypoints == null) return;

        Object.Layer = zu_Layer.MovingPlatform;
        foreach (var child in PathWaypoints!.Transform.Children)
        {
            var waypoint = child.Object;
            if (waypoint.ActiveSelf)
            {
                m_Waypoints.Add(child);
                waypoint.Layer = zu_Layer.MovingPlatform;
            }
            var renderer = waypoint.Get<Renderer>();
            if (renderer != null) renderer!.Enabled = false;
            var collider = waypoint.Get<Collider>();
            if (collider != null) collider!.Enabled = false;
        }
        m_Waypoints.Sort(s_Comparer);
        if (m_Waypoints.Count == 0) return;

        m_CurrentTargetPosition = m_Waypoints[0].Position;
        m_CurrentTargetAngle = m_Waypoints[0].EulerAngles;
        m_Transform.Position = m_CurrentTargetPosition;
        m_PrevPos = m_CurrentTargetPosition;
        if (MoveAutoStartTarget > m_Waypoints.Count - 1) MoveAutoStartTarget = m_Waypoints.Count - 1;
    }

    protected override void OnPhysicsStep()
    {
        UpdatePath();
        UpdateMovement();
        UpdateRotation();
        UpdateVelocity();
    }

    // ---- path

    int ValidWaypoint(int index)
    {
        int last = m_Waypoints.Count - 1;
        if (index < 0) return last;
        if (index > last) return 0;
        return index;
    }

    protected virtual void UpdatePath()
    {
        if (m_Waypoints.Count < 2) return;
        if (Vector3.Distance(m_Transform.Position, m_Waypoints[m_NextWaypoint].Position) >= 0.01f) return;
        if (Now < m_NextAllowedMoveTime) return;
        switch (PathType)
        {
            case PathMoveType.PingPong:
                if (PathDirection == Direction.Backwards && m_NextWaypoint == 0) PathDirection = Direction.Forward;
                else if (PathDirection != Direction.Backwards && m_NextWaypoint == m_Waypoints.Count - 1) PathDirection = Direction.Backwards;
                ArriveAtWaypoint();
                GoToNextWaypoint();
                break;
            case PathMoveType.Loop:
                ArriveAtWaypoint();
                GoToNextWaypoint();
                break;
            case PathMoveType.Target:
                if (m_NextWaypoint == m_TargetedWayPoint)
                {
                    if (m_Moving) StopMoving();
                    else if (m_NextWaypoint != 0) ArriveAtDestination();
                }
                else if (!m_Moving) GoToNextWaypoint();
                else if (m_PhysicsCurrentMoveVelocity == 0)
                {
                    PlayOnce(SoundStart);
                    GoToNextWaypoint();
                }
                else
                {
                    ArriveAtWaypoint();
                    GoToNextWaypoint();
                }
                break;
        }
    }

    void PlayOnce(SoundClip? clip)
    {
        if (clip != null && m_Audio != null && m_Audio!.IsActiveAndEnabled) m_Audio.PlayOneShot(clip);
    }

    void ArriveAtWaypoint() => PlayOnce(SoundWaypoint);

    protected virtual void GoToNextWaypoint()
    {
        if (m_Waypoints.Count < 2) return;
        m_MoveTime = 0;
        if (m_Audio != null && m_Audio!.IsActiveAndEnabled && !m_Audio.IsPlayingClip) m_Audio.Play();
        m_NextWaypoint = PathDirection switch
        {
            Direction.Direct => m_TargetedWayPoint,
            Direction.Backwards => ValidWaypoint(m_NextWaypoint - 1),
            _ => ValidWaypoint(m_NextWaypoint + 1),
        };
        m_OriginalAngle = m_CurrentTargetAngle;
        var next = m_Waypoints[m_NextWaypoint];
        m_CurrentTargetPosition = next.Position;
        m_CurrentTargetAngle = next.EulerAngles;
        m_TravelDistance = Vector3.Distance(m_Transform.Position, m_CurrentTargetPosition);
        m_Moving = true;
    }

    protected virtual void StopMoving()
    {
        if (m_Audio != null) m_Audio!.Stop();
        PlayOnce(SoundStop);
        m_Transform.Position = m_CurrentTargetPosition;
        m_Transform.EulerAngles = m_CurrentTargetAngle;
        m_Moving = false;
        if (m_NextWaypoint == 0) m_NextAllowedMoveTime = Now + MoveCooldown;
    }

    // Runs at every step while the platform waits; the pending handle keeps it to one scheduled return.
    protected virtual void ArriveAtDestination()
    {
        if (MoveReturnDelay <= 0 || m_ReturnDelayTimer.Active) return;
        Timer.In(MoveReturnDelay, m_Return ??= ReturnToStart, m_ReturnDelayTimer);
    }

    void ReturnToStart() => GoTo(0);

    /// Sends a `Target` platform to a waypoint: an index below 0 means the last one, beyond the last means
    /// waypoint 0. Refused on other paths and during the cooldown.
    public void GoTo(int targetWayPoint)
    {
        if (!zu_Gameplay.isMaster) return;
        if (Now < m_NextAllowedMoveTime || PathType != PathMoveType.Target) return;
        m_TargetedWayPoint = ValidWaypoint(targetWayPoint);
        if (PathDirection != Direction.Direct)
            PathDirection = m_NextWaypoint >= targetWayPoint ? Direction.Backwards : Direction.Forward;
        m_Moving = true;
    }

    // ---- movement and rotation

    static float EaseInOut(float u)
    {
        u = Math.Clamp(u, 0, 1);
        return u * u * (3 - 2 * u);
    }

    static float Linear(float u) => Math.Clamp(u, 0, 1);

    protected virtual void UpdateMovement()
    {
        if (m_Waypoints.Count < 2) return;
        var p = m_Transform.Position;
        var q = m_CurrentTargetPosition;
        var next = MoveInterpolationMode switch
        {
            MovementInterpolationMode.EaseInOut => Vector3.Lerp(p, q, EaseInOut(m_MoveTime)),
            MovementInterpolationMode.EaseIn => zu_3DUtility.MoveTowards(p, q, m_MoveTime),
            MovementInterpolationMode.EaseOut => Vector3.Lerp(p, q, Linear(m_MoveTime)),
            MovementInterpolationMode.EaseOut2 => Vector3.Lerp(p, q, Linear(MoveSpeed * 0.25f)),
            MovementInterpolationMode.Slerp => zu_3DUtility.Slerp(p, q, Linear(m_MoveTime)),
            _ => zu_3DUtility.MoveTowards(p, q, MoveSpeed),
        };
        m_Transform.Position = zu_MathUtility.NaNSafeVector3(next);
    }

    static Vector3 LerpAngles(Vector3 a, Vector3 b, float t)
        => zu_MathUtility.NaNSafeVector3(new Vector3(zu_3DUtility.LerpAngle(a.X, b.X, t), zu_3DUtility.LerpAngle(a.Y, b.Y, t), zu_3DUtility.LerpAngle(a.Z, b.Z, t)));

    protected virtual void UpdateRotation()
    {
        switch (RotationInterpolationMode)
        {
            case RotateInterpolationMode.SyncToMovement:
                if (!m_Moving) return;
                float left = m_Waypoints.Count < 2 ? 0 : Vector3.Distance(m_Transform.Position, m_Waypoints[m_NextWaypoint].Position);
                // A leg of no length is done at once.
                float done = m_TravelDistance > 0 ? 1 - left / m_TravelDistance : 1;
                m_Transform.EulerAngles = LerpAngles(m_OriginalAngle, m_CurrentTargetAngle, done);
                break;
            case RotateInterpolationMode.EaseOut:
                m_Transform.EulerAngles = LerpAngles(m_Transform.EulerAngles, m_CurrentTargetAngle, Linear(m_MoveTime));
                break;
            case RotateInterpolationMode.CustomEaseOut:
                m_Transform.EulerAngles = LerpAngles(m_Transform.EulerAngles, m_CurrentTargetAngle, RotationEaseAmount);
                break;
            case RotateInterpolationMode.CustomRotate:
                m_Transform.Rotate(RotationSpeed);
                break;
        }
    }

    protected virtual void UpdateVelocity()
    {
        // The progress clock divides by the time scale: it stands while the game does.
        if (GameTime.Scale != 0) m_MoveTime += MoveSpeed * 0.01f * zu_TimeUtility.AdjustedTimeScale;
        var position = m_Transform.Position;
        var angles = m_Transform.EulerAngles;
        m_PhysicsCurrentMoveVelocity = Vector3.Distance(position, m_PrevPos);
        m_PhysicsCurrentRotationVelocity = (angles - m_PrevAngle).Length();
        m_PrevPos = position;
        m_PrevAngle = angles;
    }

    // ---- the player in the trigger

    /// The player of a collider in the trigger, remembered by collider. Only the body on the player's root
    /// counts, not its trigger body or hit boxes, so that one player is pushed, hurt and starts the platform
    /// once per contact, not once for each of its colliders.
    bool DetectPlayer(Collider col)
    {
        if (col == null || col.IsTrigger) return false;
        int layer = col.Object.Layer;
        if (layer != zu_Layer.LocalPlayer && layer != zu_Layer.RemotePlayer) return false;
        if (!m_KnownPlayers.TryGetValue(col, out var handler) || handler == null)
        {
            var root = col.Transform.Root.Object;
            if (!ReferenceEquals(root, col.Object)) return false;
            handler = root.Get<PlayerEventHandler>();
            if (handler == null) return false;
            m_KnownPlayers[col] = handler!;
        }
        m_PlayerToPush = handler;
        m_PlayerCollider = col;
        return true;
    }

    public void TriggerEntered(Collider other)
    {
        if (!DetectPlayer(other)) return;
        PushPlayer();
        TryAutoStart();
    }

    public void TriggerStaying(Collider other)
    {
        if (PhysicsSnapPlayerToTopOnIntersect && DetectPlayer(other)) LiftPlayer();
    }

    /// The player is beside or under the platform rather than on it.
    bool BesideOrUnder(PlayerEventHandler bus)
    {
        if (m_Collider == null) return false;
        if (bus.Position.Get().Y > m_Collider!.Bounds.Max.Y) return false;
        var platform = bus.Platform.Get();
        return !(platform != null && ReferenceEquals(platform, m_Transform));
    }

    protected virtual void PushPlayer()
    {
        var bus = m_PlayerToPush;
        if (bus == null || bus!.Platform is null || !BesideOrUnder(bus)) return;
        float speed = m_PhysicsCurrentMoveVelocity;
        if (speed == 0) speed = m_PhysicsCurrentRotationVelocity * 0.1f;
        if (!(speed > 0)) return;
        var d = m_PlayerCollider!.Bounds.Center - m_Transform.Position;
        d.Y = 0;
        float length = d.Length();
        // Straight under the platform's centre there is no side to push towards.
        if (length < 1e-6f) return;
        bus.ForceImpact.Send(d / length * Math.Clamp(1 / length, 1, 10) * speed * m_PhysicsPushForce);
        var health = DamageHandler.GetDamageHandlerOfCollider(m_PlayerCollider);
        if (health != null) health!.Damage(new DamageInfo(speed * bus.MaxHealth.Get(), m_Transform, DamageInfo.DamageType.Unknown));
    }

    protected virtual void TryAutoStart()
    {
        if (!zu_Gameplay.isMaster || MoveAutoStartTarget == 0 || m_PhysicsCurrentMoveVelocity > 0 || m_Moving) return;
        GoTo(MoveAutoStartTarget);
    }

    protected virtual void LiftPlayer()
    {
        var bus = m_PlayerToPush;
        if (bus == null || bus!.Platform is null || !BesideOrUnder(bus)) return;
        // A platform that tilts never lifts.
        if (RotationSpeed.X != 0 || RotationSpeed.Z != 0 || m_CurrentTargetAngle.X != 0 || m_CurrentTargetAngle.Z != 0) return;
        var platform = m_Collider!.Bounds;
        var player = m_PlayerCollider!.Bounds;
        if (platform.Max.X < player.Max.X || platform.Max.Z < player.Max.Z || platform.Min.X > player.Min.X || platform.Min.Z > player.Min.Z) return;
        var p = bus.Position.Get();
        bus.Position.Set(new Vector3(p.X, platform.Max.Y - 0.1f, p.Z));
    }
}
