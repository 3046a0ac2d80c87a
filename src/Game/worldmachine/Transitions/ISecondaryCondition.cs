namespace Fallow.Game.WorldMachine;

/// A condition tested only once all the other conditions of its transition hold; told when that phase
/// starts and when it is broken off.
public interface ISecondaryCondition
{
    void InitCondition();
    void OnFailed();
}
