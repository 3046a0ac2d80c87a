namespace Fallow.Game.WorldMachine;

/// Told when the step's node is entered, with the transition that led in (absent for a layer's default node).
public interface IOnEnterHandler
{
    void OnEnter(Transition? transition);
}
