using System.Collections;
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Audio;
using Fallow.Engine.Physics;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Game.Localization;

namespace Fallow.Game;

/// A ladder. The player's look probe offers it from its permitted side; using it starts the player's `Climb`
/// activity, lines the player up in front of it, then moves the player up and down it at each physics step
/// from the vertical input, with mount, climbing and dismount sounds. The climb ends at the top, at the
/// bottom, on jump or interact, or at death, with a small push off the ladder.
public class Climb : Behaviour, InteractionObject
{
    /// The side from which the ladder may be used.
    public enum INTERACT_DIRECTION { None = 0, Forward = -1, Backward = 1 }

    /// The ladder's sounds; all play on the climbing player's own sound source.
    [Serializable]
    public class ClimbingSounds
    {
        public List<SoundClip?> mountSounds = new();
        public List<SoundClip?> dismountSounds = new();
        /// Divides the interval between climbing sounds.
        public float climbingSoundSpeed = 4;
        /// Range of the random pitch of climbing sounds.
        public Vector2 climbingPitch = new(1, 1.5f);
        public List<SoundClip?> sounds = new();
        /// Set to the player's sound source on each use.
        [Transient] public SoundSource? AudioSource;

        public List<SoundClip?> MountSounds => mountSounds;
        public List<SoundClip?> DismountSounds => dismountSounds;
        public List<SoundClip?> Sounds => sounds;
        public float ClimbingSoundSpeed => climbingSoundSpeed;
        public Vector2 Pitch => climbingPitch;
    }

    /// Invoked each time the look probe starts looking at the ladder.
    public Hook onSeenByPlayer = new();
    /// The name on the HUD's interaction button.
    public LocalizedStringBundle m_name = new();
    /// The crosshair picture while the ladder is looked at.
    public Sprite? m_icon;
    public INTERACT_DIRECTION permission = INTERACT_DIRECTION.None;
    /// Climb straight up and down at three quarters of `ClimbSpeed`; otherwise along the ladder's own up axis.
    public bool SimpleClimb = true;
    /// The line-up also turns the view's pitch.
    public bool MountAutoRotatePitch;
    /// Distance the player keeps from the ladder's surface.
    public float DistanceToClimbable = 1;
    /// Strength of the push at the end of a climb.
    public float DismountForce = 0.2f;
    public float ClimbSpeed = 16;
    /// Line-up speed, units per second.
    public float MountSpeed = 5;
    /// The player must be slower than this (units per second) to mount.
    public float MinVelocityToClimb = 7;
    /// Seconds after a dismount before the ladder can be used again.
    public float ClimbAgainTimeout = 1;
    public ClimbingSounds climbingSounds = new();

    protected bool m_IsClimbing;
    protected Vector3 m_CachedDirection;
    /// (pitch, yaw) of the player when the line-up ended.
    protected Vector2 m_CachedRotation;
    protected float m_CanClimbAgain;
    protected SoundClip? m_SoundToPlay;
    protected SoundClip? m_LastPlayedSound;
    protected readonly Timer.Handle m_ClimbingSoundTimer = new();
    protected int direction;
    protected Collider? m_Collider;
    protected Transform m_Transform = null!;
    protected FPPlayerEventHandler? m_Player;
    protected FPController? m_Controller;
    protected FPCamera? m_Camera;

    // The camera's yaw limits when the climb began; the climb narrows them and gives them back at the end.
    Vector2 m_YawLimitBeforeClimb;
    Routine? m_LineUp;
    zu_Activity.Callback? m_OnStartClimb, m_OnStopClimb, m_OnStartDead;
    Timer.Callback? m_PlayClimbingSound;

    /// Where the random draws come from; tests seed it.
    public Random Random { get; set; } = new();

    /// The line-up is over and the player is on the ladder.
    public bool IsClimbing => m_IsClimbing;
    /// The clip played last.
    public SoundClip? LastPlayedSound => m_LastPlayedSound;

    static float Now => (float)GameTime.Now;

    // ---- the interaction object

    public void OnUse(Player player) => Mount(player);

    public Sprite? GetSprite => m_icon;

    public string? GetName => m_name.ToString();

    /// Offered only from the permitted side: below the ladder's middle facing its front (for `Forward`),
    /// above it facing away.
    public bool CanInteract(Player player)
    {
        if (permission == INTERACT_DIRECTION.None || m_Collider == null || player == null) return false;
        var motor = player.FPController;
        if (motor == null) return false;
        bool below = motor!.Transform.Position.Y <= m_Collider!.Bounds.Center.Y;
        float k = Vector3.Dot(motor.Transform.Forward, m_Transform.Forward);
        bool facingFront = k <= -0.7f, facingAway = k >= 0.7f;
        return permission == INTERACT_DIRECTION.Forward ? (below ? facingFront : facingAway) : (below ? facingAway : facingFront);
    }

    public bool CanInteract() => true;

    public void OnSeenByPlayer() => onSeenByPlayer.Invoke();

    // ---- engine steps

    protected override void OnStart()
    {
        direction = (int)permission;
        m_Collider = Get<Collider>();
        m_Transform = Transform;
        m_CanClimbAgain = Now;
    }

    protected override void OnPhysicsStep() => Climbing();

    protected override void OnFrame() => InputJump();

    // ---- mounting

    protected virtual void Mount(Player player)
    {
        if (!IsActiveAndEnabled || m_IsClimbing || player == null) return;
        var bus = player.FPPlayer;
        var motor = player.FPController;
        var camera = player.FPCamera;
        if (bus == null || motor == null || camera == null) return;
        // Already lining up: a second use would hook the climb twice.
        if (bus!.Climb.Active) return;
        if (bus.Velocity.Get().Length() > MinVelocityToClimb || Now < m_CanClimbAgain) return;

        m_Player = bus;
        m_Controller = motor;
        m_Camera = camera;
        climbingSounds.AudioSource = player.AudioSource;
        bus.Climb.StartCallbacks += m_OnStartClimb ??= OnStart_Climb;
        bus.Climb.StopCallbacks += m_OnStopClimb ??= OnStop_Climb;
        bus.Dead.StartCallbacks += m_OnStartDead ??= OnStart_Dead;
        bus.Climb.Start(0);
    }

    protected virtual void OnStart_Climb()
    {
        var bus = m_Player!;
        m_Controller!.PhysicsGravityModifier = 0;
        m_YawLimitBeforeClimb = m_Camera!.RotationYawLimit;
        m_Camera.SetRotation(m_Camera.Angle, false);
        bus.Jump.Stop();
        bus.Stop.Send();
        PlaySound(climbingSounds.MountSounds);
        SetBodyCollision(ignore: true);
        m_LineUp = StartRoutine(nameof(LineUp));
    }

    void SetBodyCollision(bool ignore)
    {
        var body = m_Controller != null ? m_Controller!.CharacterController : null;
        if (body != null && m_Collider != null && body!.Enabled && m_Collider!.Enabled) Physics.IgnoreCollision(body, m_Collider, ignore);
    }

    /// Brings the player to one unit in front of the ladder on its permitted side and turns the view to it.
    protected virtual IEnumerator LineUp()
    {
        var bus = m_Player!;
        var motor = m_Controller!;
        var start = bus.Position.Get();
        var end = GetNewPosition();
        var r0 = m_Camera!.Transform.Rotation;
        var r1 = Rotations.LookRotation(m_Transform.Forward * direction);
        var bounds = m_Collider!.Bounds;
        bool fromTop = motor.Transform.Position.Y > bounds.Center.Y;
        float height = bus.Height.Get();
        end += fromTop ? -Vector3.UnitY * height : motor.Transform.Up * (height * 0.5f);
        var look = m_Transform.InverseTransformDirection(bus.CameraLookDirection.Get());
        float pitch = fromTop && look.Z < 0 ? 45 : -45;
        var e1 = Rotations.ToEuler(r1);
        r1 = Rotations.Euler(pitch, e1.Y, e1.Z);
        end = new Vector3(bounds.Center.X, end.Y, bounds.Center.Z) + m_Transform.Forward * -direction;

        float speed = fromTop ? MountSpeed : MountSpeed / 1.25f;
        float duration = Vector3.Distance(motor.Transform.Position, end) / speed;
        float t = 0;
        var wait = Wait.EndOfFrame;
        while (t < 1)
        {
            // Already there (or no speed to get there): the line-up ends at once.
            t = duration > 0 && float.IsFinite(duration) ? Math.Min(1, t + GameTime.Delta / duration) : 1;
            bus.Position.Set(Vector3.Lerp(start, end, t));
            var r = Rotations.ToEuler(Quaternion.Slerp(r0, r1, t));
            var rotation = bus.Rotation.Get();
            // The same heading as r's yaw, taken nearest the current one so the yaw limits never see a jump of 360.
            float yaw = rotation.Y + zu_Controller.DeltaAngle(rotation.Y, r.Y);
            bus.Rotation.Set(new Vector2(MountAutoRotatePitch ? r.X : rotation.X, yaw));
            yield return wait;
        }
        m_CachedDirection = m_Camera.Forward;
        m_CachedRotation = bus.Rotation.Get();
        m_IsClimbing = true;
        m_LineUp = null;
    }

    /// The motor's position, held at `DistanceToClimbable` from the ladder's surface along the direction the
    /// camera looked when the line-up ended.
    protected virtual Vector3 GetNewPosition()
    {
        var p = m_Controller!.Transform.Position;
        // Before the first line-up there is no direction to cast along.
        if (m_CachedDirection.LengthSquared() < 1e-10f) return p;
        if (Physics.Raycast(p, m_CachedDirection, out var hit, DistanceToClimbable * 4, zu_Layer.Mask.ExternalBlockers, TriggerRule.Ignore)
            && ReferenceEquals(hit.Transform, m_Transform) && hit.Distance != DistanceToClimbable)
        {
            var away = p - hit.Point;
            if (away.LengthSquared() > 1e-12f) return hit.Point + Vector3.Normalize(away) * DistanceToClimbable;
        }
        return p;
    }

    protected float GetTopOfCollider() => m_Transform.Position.Y + m_Collider!.Bounds.Size.Y * 0.5f * m_Transform.Up.Y;

    // ---- climbing

    protected virtual void Climbing()
    {
        if (!m_IsClimbing || m_Player == null || m_Controller == null) return;
        var bus = m_Player!;
        var motor = m_Controller!;
        motor.PhysicsGravityModifier = 0;
        if (m_Camera != null) m_Camera!.RotationYawLimit = new Vector2(m_CachedRotation.Y - 45, m_CachedRotation.Y + 45);

        var p = GetNewPosition();
        float u = bus.InputClimbVector.Get();
        Vector3 axis;
        float speed, vertical;
        if (SimpleClimb)
        {
            axis = Vector3.UnitY;
            speed = ClimbSpeed * 0.75f;
            vertical = u;
        }
        else
        {
            axis = m_Transform.Up;
            speed = ClimbSpeed;
            vertical = (axis * u).Y;
        }

        bool atTop = vertical > 0 && p.Y > GetTopOfCollider() + bus.Height.Get();
        var ground = motor.GroundTransform;
        bool atBottom = vertical < 0 && motor.Grounded && !(ground != null && ReferenceEquals(ground, m_Transform));
        if (atTop || atBottom)
        {
            bus.Climb.TryStop(true);
            return;
        }

        float step = GameTime.FixedStep;
        if (u == 0) Timer.Cancel(m_ClimbingSoundTimer);
        else if (!m_ClimbingSoundTimer.Active && climbingSounds.Sounds is { Count: > 0 } && axis.Y != 0)
        {
            // An axis lying flat has no interval between sounds.
            float delay = MathF.Abs(5 / axis.Y * (step * 5) / climbingSounds.ClimbingSoundSpeed);
            if (SimpleClimb) delay *= 3;
            if (float.IsFinite(delay)) Timer.In(delay, m_PlayClimbingSound ??= PlayClimbingSound, m_ClimbingSoundTimer);
        }

        var target = p + axis * speed * step * u;
        bus.Position.Set(zu_3DUtility.Slerp(motor.Transform.Position, target, speed * step));
    }

    void PlayClimbingSound() => PlaySound(climbingSounds.Sounds);

    /// Jump or interact ends the climb; jump also pushes the player back off the ladder.
    protected virtual void InputJump()
    {
        if (!m_IsClimbing || m_Player == null) return;
        var bus = m_Player!;
        bool jump = bus.InputGetButton.Send("Jump");
        if (jump || bus.InputGetButtonDown.Send("Interact")) bus.Climb.TryStop(true);
        // Pushed back even when the stop was refused.
        if (jump && m_Controller != null) m_Controller!.AddForce(-m_Controller.Transform.Forward * m_Controller.MotorJumpForce);
    }

    // ---- dismounting

    protected virtual void OnStop_Climb()
    {
        var bus = m_Player!;
        var motor = m_Controller!;
        // A climb stopped from outside during the line-up must not go on once the line-up ends.
        if (m_LineUp != null) StopRoutine(m_LineUp);
        m_LineUp = null;
        Timer.Cancel(m_ClimbingSoundTimer);

        bus.InputAllowGameplay.Set(true);
        bus.SetWeapon.TryStart(0);
        bus.Unregister(this);
        m_CanClimbAgain = Now + ClimbAgainTimeout;
        SetBodyCollision(ignore: false);
        PlaySound(climbingSounds.DismountSounds);

        var f = motor.Transform.Forward * DismountForce;
        var force = m_Collider!.Bounds.Center.Y < bus.Position.Get().Y
            ? new Vector3(2 * f.X, DismountForce * 0.5f, 2 * f.Z)   // off at the top: forward over the edge
            : -f * 0.5f;
        bus.Stop.Send();
        motor.AddForce(force);

        m_IsClimbing = false;
        bus.SetState("Default", true, true, false);
        if (m_Camera != null) m_Camera!.RotationYawLimit = m_YawLimitBeforeClimb;
        ActivityCallbacks.Remove(ref bus.Climb.StartCallbacks, m_OnStartClimb);
        ActivityCallbacks.Remove(ref bus.Climb.StopCallbacks, m_OnStopClimb);
        ActivityCallbacks.Remove(ref bus.Dead.StartCallbacks, m_OnStartDead);
        StartRoutine(nameof(RestorePitch));
    }

    /// Levels the view again over a second, unless the player looks up or down meanwhile.
    protected virtual IEnumerator RestorePitch()
    {
        var bus = m_Player;
        if (bus == null) yield break;
        float t = 0;
        var wait = Wait.EndOfFrame;
        while (true)
        {
            if (bus!.InputRawLook.Get().Y != 0) yield break;
            t += GameTime.Delta;
            var rotation = bus.Rotation.Get();
            bus.Rotation.Set(Vector2.Lerp(rotation, new Vector2(0, rotation.Y), Math.Clamp(t, 0, 1)));
            yield return wait;
            if (t >= 1) yield break;
        }
    }

    protected virtual void OnStart_Dead()
    {
        if (m_IsClimbing && m_Player != null) m_Player!.Climb.TryStop(true);
    }

    // ---- sounds

    /// Plays one clip of the list on the player's source, never the clip played last while the list holds
    /// another; climbing clips at a random pitch that follows the time scale.
    public virtual void PlaySound(List<SoundClip?>? clips)
    {
        var source = climbingSounds.AudioSource;
        if (clips is null || clips.Count == 0 || source == null) return;
        var clip = clips[Random.Next(0, clips.Count)];
        if (clip == null) return;
        // Draw again only while another clip exists to draw; a list of one clip repeated would never end.
        bool another = false;
        foreach (var c in clips)
            if (!ReferenceEquals(c, m_LastPlayedSound)) { another = true; break; }
        while (another && clips.Count > 1 && ReferenceEquals(clip, m_LastPlayedSound)) clip = clips[Random.Next(0, clips.Count)];
        if (clip == null) return;
        m_SoundToPlay = clip;
        var range = climbingSounds.Pitch;
        source!.Pitch = ReferenceEquals(clips, climbingSounds.Sounds) ? (range.X + Random.NextSingle() * (range.Y - range.X)) * GameTime.Scale : 1;
        source.PlayOneShot(clip);
        m_LastPlayedSound = clip;
    }
}
