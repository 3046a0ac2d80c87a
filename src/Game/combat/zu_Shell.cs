using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Audio;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A spent shell: it bounces with sounds, settles on its side or its base after a quarter of its life, and at
/// the end of its life shrinks and goes back through the framework's pooled destroy. Every state is set afresh
/// on enabling, the size included, so a pooled shell comes back whole.
public class zu_Shell : Behaviour, IContactListener
{
    /// A rest-pose step run every frame once chosen.
    public delegate void RestAngleFunc();

    /// Seconds from enabling until the shell starts to shrink.
    public float LifeTime = 10;
    /// A soft impact drops the shell through the ground when a random value in 0..1 exceeds it (never at 1).
    public float m_Persistence = 1;
    public List<SoundClip?> m_BounceSounds = new();
    [Transient] public Transform? m_Transform;
    [Transient] public RigidBody? m_Rigidbody;
    [Transient] public SoundSource? m_Audio;
    [Transient] public float m_RemoveTime;
    [Transient] public float m_RestTime;
    [Transient] public RestAngleFunc? m_RestAngleFunc;
    Collider? m_Collider;
    Vector3 m_Scale = Vector3.One;
    RestAngleFunc? m_UpRight, m_TippedOver;

    static float Now => (float)GameTime.Now;

    protected override void OnWake()
    {
        m_Transform = Transform;
        m_Scale = Transform.LocalScale;
        m_Rigidbody = Get<RigidBody>();
        m_Collider = Get<Collider>();
        m_Audio = Get<SoundSource>();
        if (m_Audio != null)
        {
            m_Audio.PlayOnWake = false;
            m_Audio.DopplerLevel = 0;
        }
    }

    protected override void OnEnabled()
    {
        m_RestAngleFunc = null;
        m_RemoveTime = Now + LifeTime;
        m_RestTime = Now + LifeTime * 0.25f;
        Transform.LocalScale = m_Scale;
        if (m_Rigidbody != null)
        {
            m_Rigidbody.MaxAngularVelocity = 100;
            m_Rigidbody.Velocity = Vector3.Zero;
            m_Rigidbody.AngularVelocity = Vector3.Zero;
            m_Rigidbody.Constraints = BodyConstraints.None;
        }
        if (m_Collider != null) m_Collider.Enabled = true;
    }

    public void ContactBegan(Contact contact)
    {
        float value = zu_MathUtility.Source.NextSingle();
        if (contact.RelativeVelocity.Length() > 2)
        {
            var torque = Rotations.ToEuler(zu_3DUtility.RandomRotation(zu_MathUtility.Source)) * 0.15f;
            if (value > 0.5f) torque = -torque;
            if (m_Rigidbody != null) m_Rigidbody.AddRelativeTorque(torque);
            if (m_Audio != null && m_BounceSounds.Count > 0)
            {
                m_Audio.Pitch = GameTime.Scale;
                m_Audio.PlayOneShot(m_BounceSounds[zu_MathUtility.Source.Next(m_BounceSounds.Count)]);
            }
        }
        else if (value > m_Persistence)
        {
            if (m_Collider != null) m_Collider.Enabled = false;
            m_RemoveTime = Now + 0.5f;
        }
    }

    protected override void OnFrame()
    {
        float now = Now;
        if (m_RestAngleFunc is not null) m_RestAngleFunc();
        else if (now > m_RestTime) DecideRestAngle();
        if (now > m_RemoveTime)
        {
            Transform.LocalScale = Vector3.Lerp(Transform.LocalScale, Vector3.Zero, Math.Clamp(GameTime.Delta * 60 * 0.2f, 0, 1));
            if (now > m_RemoveTime + 0.5f) zu_Utility.Destroy(Object);
        }
    }

    /// Chooses to settle on the side when the shell leans far from standing, or on its base when it stands on
    /// level ground; on sloped ground or in the air it decides again next frame.
    public void DecideRestAngle()
    {
        float pitch = Transform.EulerAngles.X;
        if (MathF.Abs(pitch - 270) >= 55)
        {
            m_RestAngleFunc = m_TippedOver ??= TippedOver;
            return;
        }
        if (Physics.Raycast(Transform.Position, -Vector3.UnitY, out var hit, 1) && hit.Normal == Vector3.UnitY)
        {
            m_RestAngleFunc = m_UpRight ??= UpRight;
            if (m_Rigidbody != null) m_Rigidbody.Constraints = BodyConstraints.FreezeRotationX | BodyConstraints.FreezeRotationZ;
        }
    }

    /// Turns the shell towards standing on its base, faster as the game time grows.
    public void UpRight()
    {
        var e = Transform.EulerAngles;
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Rotations.Euler(-90, e.Y, e.Z), Math.Clamp(Now * (GameTime.Delta * 60 * 0.05f), 0, 1));
    }

    /// Turns the shell towards lying on its side, faster as the game time grows.
    public void TippedOver()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalRotation = Quaternion.Slerp(Transform.LocalRotation, Rotations.Euler(0, e.Y, e.Z), Math.Clamp(Now * (GameTime.Delta * 60 * 0.005f), 0, 1));
    }
}
