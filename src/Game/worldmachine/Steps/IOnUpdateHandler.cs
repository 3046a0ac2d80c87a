namespace Fallow.Game.WorldMachine;

/// Told on each tick while the step's node is current, and once per node on an event-layer run.
public interface IOnUpdateHandler
{
    void OnUpdate();
}
