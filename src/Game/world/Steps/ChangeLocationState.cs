namespace Fallow.Game.WorldMachine;

/// Sets a location of the global map on or off from the next save on.
[MenuLocation("Global map/Change location state")]
public class ChangeLocationState : Action, IOnEnterHandler
{
    public string locationID = "";
    public bool state = true;

    public void OnEnter(Transition? transition) => new LocationStateRecord { id = locationID, state = state }.Register();
}
