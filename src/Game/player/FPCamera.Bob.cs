/*
 * Turns the motor's velocity, running activities and impact messages into pushes on the camera's
 * springs. At each physics step the camera runs the sway, bob, earthquake and shake updates and
 * steps the springs only after them; the frame placement then reads the spring states. Impact
 * handlers push whenever their message arrives. The bob keeps its last speed and height between
 * steps, and the shake also writes yaw and pitch directly.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Platform;

namespace Fallow.Game;

// The forces the camera feeds into its springs: the walking bob and its step detection (the clock of the
// footsteps), the strafe roll, the continuous shake, the earthquake, and the kicks of landings, head bumps,
// ground stomps and bombs.
public partial class FPCamera
{
    static bool IsZero(Vector4 v) => v.LengthSquared() < 1e-10f;

    public virtual void AddForce(Vector3 force)
    {
        Log.Info("AddForce: " + VectorText.Of(force));
        m_PositionSpring?.AddForce(force);
    }

    public virtual void AddForce(float x, float y, float z) => AddForce(new Vector3(x, y, z));

    public virtual void AddForce2(Vector3 force) => m_PositionSpring2?.AddForce(force);

    public void AddForce2(float x, float y, float z) => AddForce2(new Vector3(x, y, z));

    public virtual void AddRollForce(float force) => m_RotationSpring?.AddForce(Vector3.UnitZ * force);

    public virtual void DoBomb(Vector3 positionForce, float minRollForce, float maxRollForce)
    {
        AddForce2(positionForce);
        float roll = zu_MathUtility.RandomInclusive(minRollForce, maxRollForce);
        // Size and side are drawn separately: with limits 1 and 2 the force lies in 1..2 or
        // -2..-1, not near 0.
        AddRollForce(zu_MathUtility.RandomInclusive(0, 1) > 0.5f ? -roll : roll);
    }

    /// The squared horizontal speed of the motor's capsule.
    public float HorizontalVelocity()
    {
        var v = FPController != null ? FPController!.Velocity : Vector3.Zero;
        return v.X * v.X + v.Z * v.Z;
    }

    protected virtual void UpdateSwaying()
    {
        if (FPController == null) return;
        var v = Transform.InverseTransformDirection(FPController!.Velocity * 0.016f) * TimeScale;
        AddRollForce(v.X * RotationStrafeRoll);
    }

    protected virtual void UpdateBob()
    {
        // Returning here also skips step detection, so the footstep callback stays silent in third
        // person or with a zero amplitude or rate.
        if (IsZero(BobAmplitude) || IsZero(BobRate) || !IsFirstPerson) return;
        var motor = FPController;
        float b = BobRequireGroundContact && (motor == null || !motor!.Grounded) ? 0 : HorizontalVelocity();
        b = Math.Min(b * BobInputVelocityScale * 50, BobMaxInputVelocity);
        // Rounding makes a tiny speed exactly 0, which the decay below tests for; from 100 it then
        // gives 93, 86.49 and so on.
        b = MathF.Round(b, 3, MidpointRounding.ToEven);
        // The bob dies out over steps instead of stopping at once.
        if (b == 0) b = Math.Min(m_LastBobSpeed * 0.93f, BobMaxInputVelocity);
        m_BobSpeed = b;

        float speed = motor != null ? motor!.Velocity.Length() : 0;
        // Height also grows with the motor's full speed; at speed 10 its factor equals the 0.0001
        // of the others, with the sign turned.
        m_CurrentBobAmp.Y = b * BobAmplitude.Y * -0.00001f * speed;
        m_CurrentBobAmp.X = b * BobAmplitude.X * 0.0001f;
        m_CurrentBobAmp.Z = b * BobAmplitude.Z * 0.0001f;
        m_CurrentBobAmp.W = b * BobAmplitude.W * 0.0001f;

        float time = (float)GameTime.Now;
        // A rate of 0 makes the cosine 1, a constant push; a zero amplitude is what silences an
        // axis.
        m_CurrentBobVal.X = MathF.Cos(time * BobRate.X * 10) * m_CurrentBobAmp.X;
        m_CurrentBobVal.Y = MathF.Cos(time * BobRate.Y * 10) * m_CurrentBobAmp.Y;
        m_CurrentBobVal.Z = MathF.Cos(time * BobRate.Z * 10) * m_CurrentBobAmp.Z;
        m_CurrentBobVal.W = MathF.Cos(time * BobRate.W * 10) * m_CurrentBobAmp.W;

        m_PositionSpring?.AddForce(new Vector3(m_CurrentBobVal.X, m_CurrentBobVal.Y, m_CurrentBobVal.Z) * TimeScale);
        AddRollForce(m_CurrentBobVal.W * TimeScale);
        m_LastBobSpeed = b;
        DetectBobStep(b, m_CurrentBobVal.Y);
    }

    /// A step is the first physics step at which the vertical bob rises after not rising.
    protected virtual void DetectBobStep(float speed, float upBob)
    {
        if (BobStepCallback is null || speed < BobStepThreshold) return;
        float last = m_LastUpBob;
        m_LastUpBob = upBob;
        // Bob heights 3, 2, 4, 5 run the callback at 4 only, since at 5 the flag already says
        // rising.
        if (upBob > last && !m_BobWasElevating) BobStepCallback();
        m_BobWasElevating = upBob > last;
    }

    protected virtual void UpdateEarthQuake()
    {
        var bus = Player;
        if (bus == null || !bus.CameraEarthQuake.Active) return;
        var f = bus.CameraEarthQuakeForce.Get();
        // At or above rest the vertical force changes sign. It is written to the bus first because
        // the reads below and the next step use the turned value.
        if (m_PositionSpring != null && m_PositionSpring.RestState.Y <= m_PositionSpring.State.Y)
            bus.CameraEarthQuakeForce.Set(new Vector3(f.X, -f.Y, f.Z));
        m_PositionSpring?.AddForce(bus.CameraEarthQuakeForce.Get() * PositionEarthQuakeFactor);
        f = bus.CameraEarthQuakeForce.Get();
        var roll = Vector3.UnitZ * (f.X * -2) * RotationEarthQuakeFactor;
        Log.Info(Object.Name + " UpdateEarthQuake: " + VectorText.Of(roll));
        m_RotationSpring?.AddForce(roll);
    }

    protected virtual void UpdateShakes()
    {
        if (ShakeSpeed == 0) return;
        // The last offset comes off before the new one goes on, so offsets don't add up in the
        // view: yaw 32 with offset 2 returns to 30, then a new -1 gives 29.
        m_Yaw -= m_Shake.Y;
        m_Pitch -= m_Shake.X;
        m_Shake = zu_SmoothRandom.GetVector3Centered(ShakeSpeed) * ShakeAmplitude;
        m_Yaw += m_Shake.Y;
        m_Pitch += m_Shake.X;
        m_RotationSpring?.AddForce(new Vector3(0, 0, m_Shake.Z * TimeScale));
    }

    protected virtual void OnMessage_FallImpact(float impact)
    {
        float i = MathF.Abs(impact * 55);
        // At a kneeling of 0.025, impact 0.4 gives 22, then 0.55, eased to about 0.57; from an
        // impact of about 0.73 the push stays at 1.
        float p = SmoothStep(0, 1, i * PositionKneeling);
        float q = SmoothStep(0, 1, SmoothStep(0, 1, i * RotationKneeling));
        m_PositionSpring?.AddSoftForce(new Vector3(0, -p, 0), PositionKneelingSoftness);
        if (m_RotationSpring != null)
        {
            float r = zu_MathUtility.Source.NextSingle() > 0.5f ? 2 * q : -2 * q;
            m_RotationSpring.AddSoftForce(new Vector3(0, 0, r), RotationKneelingSoftness);
        }
    }

    protected virtual void OnMessage_HeadImpact(float impact)
    {
        // A view already rolled 30 degrees or more takes no further kick, so repeated bumps can't
        // keep building up roll.
        if (m_RotationSpring == null || MathF.Abs(m_RotationSpring.State.Z) >= 30) return;
        m_RotationSpring.AddForce(new Vector3(0, 0, impact * 20 * TimeScale));
    }

    protected virtual void OnMessage_CameraGroundStomp(float impact)
    {
        Log.Info("OnMessage_CameraGroundStomp");
        AddForce2(new Vector3(0, -1, 0) * impact);
    }

    protected virtual void OnMessage_CameraBombShake(float impact)
    {
        Log.Info("OnMessage_CameraBombShake");
        // Impact scales the position push only: 2 gives (2, -20, 2), while the roll limits stay
        // the same.
        DoBomb(new Vector3(1, -10, 1) * impact, 1, 2);
    }
}
