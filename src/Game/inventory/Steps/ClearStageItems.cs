using Fallow.Engine.Scene;
using Fallow.Game.WorldMachine;

namespace Fallow.Game;

/// Puts the active scene's pickups anew and forgets the saved contents of its boxes.
[MenuLocation("Items/Clear stage items")]
public class ClearStageItems : WorldMachine.Action, IOnEnterHandler
{
    public void OnEnter(Transition? transition)
    {
        foreach (var pickup in EngineObject.FindAll<PickUpItem>()) EngineObject.Destroy(pickup.Object);
        var manager = PickUpManager.Instance;
        if (manager != null) manager!.CreatePickUpItems(Scenes.ActiveName, true);
        foreach (var box in EngineObject.FindAll<Box>(includeInactive: true)) box.ClearSave();
    }
}
