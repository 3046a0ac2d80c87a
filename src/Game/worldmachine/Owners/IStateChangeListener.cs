namespace Fallow.Game;

/// Told by a save-state step when its node is entered: the graph and the state's name.
public interface IStateChangeListener
{
    void OnStateUpdated(WorldMachine.StateMachine stateMachine, string stateName);
}
