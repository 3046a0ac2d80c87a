using Fallow.Engine.Physics;

namespace Fallow.Game;

/// An event argument holding one ray-cast hit.
public sealed class CollisionInfo
{
    public RayHit Hit;
}
