using System.Numerics;

namespace Fallow.Game;

/// A creature behaviour: what its `Animal` host calls to start, suspend, continue and end it.
public interface IAnimalBehaviour
{
    void Init(Animal animal, IAnimalBehaviour? previousBehaviour);
    void DoSuspendBehaviour(IAnimalBehaviour? suspendedBy);
    void ContinueBehaviour(Animal animal, IAnimalBehaviour? previousBehaviour);
    void LunchBehaviour();
    void Finish();
    void Stop();
}

/// Optional hook of `Init`.
public interface IInitializableAnimalBehaviour
{
    void InitializeBehaviour(IAnimalBehaviour? previousBehaviour);
}

/// Optional hook of `DoSuspendBehaviour`.
public interface ISuspendAnimalBehaviourHandler
{
    void SuspendBehaviour(IAnimalBehaviour? suspendedBy);
}

/// Optional hook of `ContinueBehaviour`.
public interface IContinueAnimalBehaviourHandler
{
    void ContinueBehaviour(IAnimalBehaviour? previousBehaviour);
}

/// Optional hook of `LunchBehaviour`.
public interface IStartAnimalBehaviourHandler
{
    void StartBehaviour();
}

/// Optional hook of `Finish`.
public interface IFinishableAnimalBehaviour
{
    void FinishBehaviour();
}

/// A behaviour stepped from the frame loop; the result is the real-time wait until its next step.
public interface IUpdatableAnimalBehaviour
{
    float UpdateBehaviour();
}

/// A behaviour that chooses how to attack the given targets.
public interface IAttackHandler : IAnimalBehaviour
{
    void Initialize(List<Drelmak.Target> targets);
}

/// One concrete attack, offered targets by the attack handler.
public interface IAttack : IAnimalBehaviour
{
    bool TryInitialize(List<Drelmak.Target> targets);
    bool IsTargeted(Drelmak.Target target);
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

/// Told by an attack animation's events: an intermediate hit, or the last one of the attack.
public interface IDamageAnimationListener
{
    void Damage(bool isFinal);
}
