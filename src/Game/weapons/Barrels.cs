using Fallow.Engine;
using Fallow.Engine.Animation;
using Fallow.Engine.Audio;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The mini-gun's rotating barrel cluster: it spins up while the trigger is held (not during a reload), runs
/// down by its damping, turns the cluster and drives the pitch and volume of the looping motor sound on its
/// own object. The gun may fire once the spin reaches `minimumSpeed`.
public class Barrels : Behaviour
{
    /// Below this ratio of speed to `minimumSpeed` the motor is silent.
    public float minRatio = 0.05f;
    /// Over speed ÷ `minimumSpeed`.
    public Curve pitchOverSpeed = Curve.Linear(0, 0.5f, 1, 1);
    public Curve volumeOverSpeed = Curve.Linear(0, 0, 1, 1);
    [Transient] public SoundSource? source;
    /// Degrees per second at and above which the gun may fire.
    public float minimumSpeed = 60;
    /// Per second.
    public float dumping = 10;
    /// Degrees per second squared, while active.
    public float acceleration = 5;
    [Transient] public float speed;
    [Transient] public bool isLocked;
    [Transient] public float angle;
    [Transient] public bool isActive;

    Action<AnimatorStateInfo>? m_OnEnterReload;
    Action? m_OnExitReload;

    public float Speed => speed;
    public bool IsActive { get => isActive; set => isActive = value; }
    public bool IsReady => minimumSpeed <= speed;

    /// The motor sound on the cluster's object.
    public SoundSource? Source
    {
        get
        {
            if (source == null) source = Get<SoundSource>();
            return source == null ? null : source;
        }
    }

    protected override void OnEnabled()
    {
        var events = EventManager.Instance;
        events.OnEnterReloadState += m_OnEnterReload ??= OnEnterReloadState;
        events.OnExitReloadState += m_OnExitReload ??= OnExitReloadState;
    }

    protected override void OnDisabled()
    {
        var events = EventManager.Instance;
        events.OnEnterReloadState -= m_OnEnterReload;
        events.OnExitReloadState -= m_OnExitReload;
    }

    void OnEnterReloadState(AnimatorStateInfo state) => isLocked = true;
    void OnExitReloadState() => isLocked = false;

    protected override void OnFrame()
    {
        float dt = GameTime.Delta;
        if (isActive && !isLocked) speed += acceleration * dt;
        speed -= dumping * dt * speed;
        angle += speed * dt;
        Transform.LocalRotation = Rotations.AngleAxis(angle, System.Numerics.Vector3.UnitZ);
        var motor = Source;
        if (motor == null) return;
        float ratio = speed / minimumSpeed;
        motor.Volume = ratio < minRatio ? 0 : volumeOverSpeed.Evaluate(ratio);
        motor.Pitch = pitchOverSpeed.Evaluate(ratio);
    }
}
