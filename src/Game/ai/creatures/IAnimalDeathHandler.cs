namespace Fallow.Game;

/// A part of a creature that is told when the creature dies.
public interface IAnimalDeathHandler
{
    void OnDeath();
}
