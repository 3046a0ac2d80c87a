using System.Numerics;
using Fallow.Engine.Physics;

namespace Fallow.Engine.Rendering;

/// One particle striking a collider.
public readonly struct ParticleCollision
{
    /// The collider struck.
    public Collider Collider { get; }
    /// World point of the hit.
    public Vector3 Point { get; }
    /// Surface normal at the hit, facing the particle.
    public Vector3 Normal { get; }
    /// The particle's world velocity just before the hit.
    public Vector3 Velocity { get; }

    public ParticleCollision(Collider collider, Vector3 point, Vector3 normal, Vector3 velocity)
    {
        Collider = collider; Point = point; Normal = normal; Velocity = velocity;
    }
}

/// Implemented by behaviours on a colliding particle system's object: told, after the particles have moved in a
/// frame, of each particle that struck a collider (at most the system's cap per frame). Every call is guarded.
public interface IParticleCollisionListener
{
    void OnParticleCollision(ParticleSystem system, in ParticleCollision collision);
}
