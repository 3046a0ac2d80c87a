using System.Numerics;

namespace Fallow.Game;

/// A creature behaviour, run by its `Animal` host. The calls the host makes come with the creature behaviours.
public interface IAnimalBehaviour
{
}

/// Marker base of the events handed to creature behaviours.
public interface IAnimalBehaviourEvent
{
}

/// A behaviour that reacts to a loud sound at a point, heard within a radius (explosions, bird repellers).
public interface IAnimalBehaviourSoundHandler : IAnimalBehaviourEvent
{
    void OnLoudSound(Vector3 position, float radius);
}
