using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Physics;

/// A contact that began or ended between a collider of the receiving object and another collider.
public sealed class Contact
{
    internal Contact(Collider own, Collider other, Vector3 relativeVelocity, ContactPoint[] points)
    {
        Collider = own; Other = other; RelativeVelocity = relativeVelocity; Points = points;
    }

    /// The receiving side's collider.
    public Collider Collider { get; }
    /// The other collider.
    public Collider Other { get; }
    /// The other collider's rigid body, or null.
    public RigidBody? OtherBody => Other == null ? null : Other.AttachedRigidBody;
    /// The other side's object (its rigid body's object when it has one).
    public SceneObject? OtherObject => Other == null ? null : (OtherBody != null ? OtherBody!.Object : Other.Object);
    /// Velocity of the receiving side minus the other's, as they were just before they met (metres per second).
    public Vector3 RelativeVelocity { get; }
    /// Contact points; each normal points from the other collider towards the receiving one.
    public IReadOnlyList<ContactPoint> Points { get; }
}
