namespace Fallow.Game;

/// Told to a creature's behaviours when its health is hurt, with the attacker.
public interface IOnTakeDamage : IAnimalBehaviourEvent
{
    void OnDamage(Drelmak.TargetScript? target);
}
