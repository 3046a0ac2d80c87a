using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// One mode of the peaceful behaviour: a plain record in its fields, linked to its owner whenever it is handed
/// out as the current mode. The hooks a mode takes part in are the interfaces below.
public abstract class SubBehaviour
{
    [Transient] public PeacefulBehaviour? behaviour;

    public PeacefulBehaviour? Owner => behaviour == null ? null : behaviour;
    public BaseScript? Brain => Owner == null ? null : Owner!.Brain;
}

/// Told once, when the peaceful behaviour starts, with the behaviour's transform.
public interface IAwakableSubBehaviour { void Awake(Transform transform); }
/// Told when it becomes current and when the peaceful behaviour is initiated.
public interface IInitializableSubBehaviour { void Init(); }
public interface IAICycleSubBehaviourHandler { void AICycle(); }
/// Stepped after every frame while current.
public interface IUpdatableSubBehaviour { void Update(); }
/// Told when it stops being current and when the peaceful behaviour ends.
public interface IFinishableSubBehaviour { void Finish(); }
/// Told after `Init` when it becomes current.
public interface IOnChangedToSubBehaviourHandler { void OnSet(); }
/// Asked before a dialogue wait or a chat interrupts it.
public interface IInteruptAlower { bool CanBeInterupted(); }
/// Saves its state as a text with the roster.
public interface ISavableSubBehaviour
{
    string State { get; }
    void Load(string state);
}
