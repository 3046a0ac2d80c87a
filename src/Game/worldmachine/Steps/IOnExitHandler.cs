namespace Fallow.Game.WorldMachine;

/// Told when the node is left, with the transition taken (absent when an event run stops at a visited node).
public interface IOnExitHandler
{
    void OnExit(Transition? transition);
}
