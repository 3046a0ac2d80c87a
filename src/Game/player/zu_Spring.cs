using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Pulls a three-component state towards a rest state with per-axis stiffness and damping. Owners push it with
/// impulses and with soft forces spread over up to 120 physics steps, and step it once per physics step; it
/// can write its state into a transform's position, Euler angles or scale.
public class zu_Spring
{
    public enum UpdateMode
    {
        Position = 0,
        PositionAdditiveLocal = 1,
        PositionAdditiveGlobal = 2,
        PositionAdditiveSelf = 3,
        Rotation = 4,
        RotationAdditiveLocal = 5,
        RotationAdditiveGlobal = 6,
        Scale = 7,
        ScaleAdditiveLocal = 8,
    }

    public delegate void UpdateDelegate();

    public UpdateMode Mode;
    protected bool m_AutoUpdate;
    protected UpdateDelegate m_UpdateFunc;
    /// Current state: a position, Euler angles or scale, or an offset to add.
    public Vector3 State;
    protected Vector3 m_Velocity;
    public Vector3 RestState;
    /// Per axis, the share of the distance to rest added to the velocity each step.
    public Vector3 Stiffness = new(0.5f, 0.5f, 0.5f);
    /// Per axis, the factor the velocity is multiplied by each step (1 no damping, 0 full stop).
    public Vector3 Damping = new(0.75f, 0.75f, 0.75f);
    protected float m_VelocityFadeInCap = 1;
    protected float m_VelocityFadeInEndTime;
    protected float m_VelocityFadeInLength;
    protected readonly Vector3[] m_SoftForceFrame = new Vector3[120];
    public float MaxVelocity = 10000;
    /// Below this speed the spring snaps to rest.
    public float MinVelocity = 1e-7f;
    public Vector3 MaxState = new(10000, 10000, 10000);
    public Vector3 MinState = new(-10000, -10000, -10000);
    protected Transform m_Transform;

    readonly UpdateDelegate m_None, m_Position, m_PositionAdditiveLocal, m_PositionAdditiveGlobal, m_PositionAdditiveSelf,
        m_Rotation, m_RotationAdditiveLocal, m_RotationAdditiveGlobal, m_Scale, m_ScaleAdditiveLocal;

    public zu_Spring(Transform transform, UpdateMode mode, bool autoUpdate = true)
    {
        m_None = None;
        m_Position = UpdatePosition;
        m_PositionAdditiveLocal = UpdatePositionAdditiveLocal;
        m_PositionAdditiveGlobal = UpdatePositionAdditiveGlobal;
        m_PositionAdditiveSelf = UpdatePositionAdditiveSelf;
        m_Rotation = UpdateRotation;
        m_RotationAdditiveLocal = UpdateRotationAdditiveLocal;
        m_RotationAdditiveGlobal = UpdateRotationAdditiveGlobal;
        m_Scale = UpdateScale;
        m_ScaleAdditiveLocal = UpdateScaleAdditiveLocal;
        m_UpdateFunc = m_None;
        Mode = mode;
        m_Transform = transform;
        m_AutoUpdate = autoUpdate;
        RefreshUpdateMode();
    }

    /// The written transform; setting it reads the state again.
    public Transform Transform
    {
        get => m_Transform;
        set
        {
            m_Transform = value;
            RefreshUpdateMode();
        }
    }

    /// Change of the state per physics step at time scale 1.
    public Vector3 Velocity => m_Velocity;

    static bool Equal(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;
    static float TimeScale => GameTime.Scale;

    /// Chooses the write operation and reads the state from the transform; the rest state follows.
    public void RefreshUpdateMode()
    {
        m_UpdateFunc = m_None;
        var t = m_Transform;
        if (t != null)
        {
            switch (Mode)
            {
                case UpdateMode.Position: State = t.LocalPosition; Pick(m_Position); break;
                case UpdateMode.PositionAdditiveLocal: State = t.LocalPosition; Pick(m_PositionAdditiveLocal); break;
                case UpdateMode.PositionAdditiveGlobal: State = t.Position; Pick(m_PositionAdditiveGlobal); break;
                case UpdateMode.PositionAdditiveSelf: State = t.Position; Pick(m_PositionAdditiveSelf); break;
                case UpdateMode.Rotation: State = t.LocalEulerAngles; Pick(m_Rotation); break;
                case UpdateMode.RotationAdditiveLocal: State = t.LocalEulerAngles; Pick(m_RotationAdditiveLocal); break;
                case UpdateMode.RotationAdditiveGlobal: State = t.EulerAngles; Pick(m_RotationAdditiveGlobal); break;
                case UpdateMode.Scale: State = t.LocalScale; Pick(m_Scale); break;
                case UpdateMode.ScaleAdditiveLocal: State = t.LocalScale; Pick(m_ScaleAdditiveLocal); break;
            }
        }
        RestState = State;
    }

    void Pick(UpdateDelegate write)
    {
        if (m_AutoUpdate) m_UpdateFunc = write;
    }

    /// One physics step: fade-in, queued soft force, integration, the write.
    public void Step()
    {
        if (m_VelocityFadeInEndTime > (float)GameTime.Now)
            m_VelocityFadeInCap = Math.Clamp(1 - (m_VelocityFadeInEndTime - (float)GameTime.Now) / m_VelocityFadeInLength, 0, 1);
        else m_VelocityFadeInCap = 1;

        if (!Equal(m_SoftForceFrame[0], Vector3.Zero))
        {
            AddForceInternal(m_SoftForceFrame[0]);
            for (int i = 0; i < 120; i++)
            {
                m_SoftForceFrame[i] = i < 119 ? m_SoftForceFrame[i + 1] : Vector3.Zero;
                if (Equal(m_SoftForceFrame[i], Vector3.Zero)) break;
            }
        }

        Calculate();
        m_UpdateFunc();
    }

    /// An impulse now; while the game runs slower than real time, a one-step soft force.
    public void AddForce(Vector3 force)
    {
        if (TimeScale < 1) AddSoftForce(force, 1);
        else AddForceInternal(force);
    }

    public void AddForce(float x, float y, float z) => AddForce(new Vector3(x, y, z));

    /// A force spread evenly over `frames` physics steps (1 to 120): now, and at the next steps.
    public void AddSoftForce(Vector3 force, float frames)
    {
        // The force is divided by the time scale: nothing to spread while the game stands still.
        if (TimeScale == 0) return;
        var f = force / TimeScale;
        float n = Math.Clamp(frames, 1, 120);
        var share = f / n;
        int k = (int)MathF.Round(n, MidpointRounding.ToEven);
        AddForceInternal(share);
        for (int i = 0; i < k - 1; i++) m_SoftForceFrame[i] += share;
    }

    protected void AddForceInternal(Vector3 force)
    {
        m_Velocity += force * m_VelocityFadeInCap;
        m_Velocity = ClampLength(m_Velocity, MaxVelocity);
        Move();
    }

    protected void Calculate()
    {
        if (Equal(State, RestState)) return;
        m_Velocity += (RestState - State) * Stiffness;
        m_Velocity *= Damping;
        m_Velocity = ClampLength(m_Velocity, MaxVelocity);
        if (m_Velocity.LengthSquared() > MinVelocity * MinVelocity) Move();
        else Reset();
    }

    protected void Move()
    {
        State += m_Velocity * TimeScale;
        State = Vector3.Clamp(State, MinState, MaxState);
    }

    static Vector3 ClampLength(Vector3 v, float max)
    {
        float l2 = v.LengthSquared();
        return l2 > max * max ? v * (max / MathF.Sqrt(l2)) : v;
    }

    /// Velocity zero and the state at rest.
    public void Reset()
    {
        m_Velocity = Vector3.Zero;
        State = RestState;
    }

    /// Velocity zero; with `includeSoftForce` also the queue emptied. The state stays.
    public void Stop(bool includeSoftForce = false)
    {
        m_Velocity = Vector3.Zero;
        if (includeSoftForce) StopSoftForce();
    }

    public void StopSoftForce()
    {
        for (int i = 0; i < 120; i++) m_SoftForceFrame[i] = Vector3.Zero;
    }

    /// Forces start at no effect and reach full effect over that many seconds of game time.
    public void ForceVelocityFadeIn(float seconds)
    {
        m_VelocityFadeInLength = seconds;
        m_VelocityFadeInEndTime = (float)GameTime.Now + seconds;
        m_VelocityFadeInCap = 0;
    }

    // ---- writes

    void None() { }
    void UpdatePosition() => m_Transform.LocalPosition = State;
    void UpdatePositionAdditiveLocal() => m_Transform.LocalPosition += State;
    void UpdatePositionAdditiveGlobal() => m_Transform.Position += State;
    void UpdatePositionAdditiveSelf() => m_Transform.Translate(State, local: true);
    void UpdateRotation() => m_Transform.LocalEulerAngles = State;
    void UpdateRotationAdditiveLocal() => m_Transform.LocalEulerAngles += State;
    void UpdateRotationAdditiveGlobal() => m_Transform.EulerAngles += State;
    void UpdateScale() => m_Transform.LocalScale = State;
    void UpdateScaleAdditiveLocal() => m_Transform.LocalScale += State;
}
