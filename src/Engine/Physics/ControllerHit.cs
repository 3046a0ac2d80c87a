using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Physics;

/// One collider a character controller touched during a move.
public readonly record struct ControllerHit(
    CharacterController Controller,
    Collider Collider,
    Vector3 Point,
    Vector3 Normal,
    Vector3 MoveDirection,
    float MoveLength)
{
    /// The touched collider's rigid body, or null (pushing it is up to the game).
    public RigidBody? RigidBody => Collider == null ? null : Collider.AttachedRigidBody;
    /// The touched object (its rigid body's object when it has one).
    public SceneObject? Object => Collider == null ? null : (RigidBody != null ? RigidBody!.Object : Collider.Object);
}
