namespace Fallow.Game.WorldMachine;

/// What runs a graph: the asset and its running copy (absent when none runs).
public interface IStateMachineOwner
{
    StateMachine? StateMachine { get; }
    StateMachine? RuntimeStateMachine { get; }
}
