using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// A tactical character's brain. Until the tactical AI is built it has no behaviours, and explosion damage
/// reaches its health only through its hit boxes.
public class BaseScript : Behaviour
{
    /// Explosion damage to the character: `damage` to its health, `power` to push its ragdoll away from
    /// `position` once it is dead, `creator` recorded as the attacker.
    public virtual void DamageByExplosion(float damage, Vector3 position, float power, TargetScript? creator)
    {
    }

    /// A grenade lies near: run from it to `distance`, unless already running or not allowed to.
    public virtual void WarnOfGrenade(Transform grenade, float distance)
    {
    }
}
