using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Physics;

/// What a ray, line or shape cast struck.
public struct RayHit
{
    /// World point of the hit (for shape casts: where the swept shape first touches).
    public Vector3 Point;
    /// Surface normal at the hit, facing the query.
    public Vector3 Normal;
    /// Distance travelled along the cast until the hit.
    public float Distance;
    /// The collider struck.
    public Collider Collider;
    /// Index of the triangle struck on a mesh or terrain collider, otherwise -1.
    public int TriangleIndex;
    /// Texture coordinate at the hit on a mesh collider with coordinates, or the (x, z) fraction on a terrain.
    public Vector2 TextureCoord;

    /// The rigid body the collider is attached to, or null.
    public readonly RigidBody? RigidBody => Collider == null ? null : Collider.AttachedRigidBody;

    /// The struck object: the rigid body's object when the collider is attached to one, else the collider's.
    public readonly SceneObject? Object
    {
        get
        {
            if (Collider == null) return null;
            var rb = Collider.AttachedRigidBody;
            return rb != null ? rb.Object : Collider.Object;
        }
    }

    public readonly Transform? Transform => Object == null ? null : Object!.Transform;
}
