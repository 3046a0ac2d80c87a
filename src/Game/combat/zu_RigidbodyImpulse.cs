using System.Numerics;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Gives its object's rigid body a push and a random spin each time it is enabled.
public class zu_RigidbodyImpulse : Behaviour
{
    /// Impulse in world space.
    public Vector3 RigidbodyForce = new(0, 5, 0);
    /// Strength of the random torque.
    public float RigidbodySpin = 0.2f;
    [Transient] public RigidBody? m_Rigidbody;

    protected override void OnWake() => m_Rigidbody = Get<RigidBody>();

    protected override void OnEnabled()
    {
        if (m_Rigidbody == null) return;
        if (RigidbodyForce != Vector3.Zero) m_Rigidbody.AddForce(RigidbodyForce, ForceMode.Impulse);
        if (RigidbodySpin != 0) m_Rigidbody.AddTorque(Rotations.ToEuler(zu_3DUtility.RandomRotation(zu_MathUtility.Source)) * RigidbodySpin);
    }
}
