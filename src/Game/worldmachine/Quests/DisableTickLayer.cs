using Fallow.Engine.Platform;
using Fallow.Game.QuestSystem;
using Fallow.Game.WorldMachine;

namespace Fallow.Game;

/// Switches off the tick layer that holds this step, for good (saves keep it off); the quest's other tick
/// layers go on.
[MenuLocation("Quest system/Disable tick layer")]
public class DisableTickLayer : WorldMachine.Action, IOnEnterHandler
{
    static PlayerQuestsHolder? questsHolder;

    public virtual void OnEnter(Transition? transition)
    {
        if (questsHolder == null) questsHolder = PlayerQuestsHolder.Instance;
        if (questsHolder == null) return;
        var graph = Owner;
        var node = ParentNode;
        var layer = graph == null || node == null ? null : graph!.Find<TickLayer>(l => l.ContainsNode(node));
        if (layer == null)
        {
            Log.Warning("A step that switches off its tick layer is not in a tick layer" + (graph == null ? "" : " (" + graph!.Name + ")"));
            return;
        }
        questsHolder!.DisableTickLayer(layer);
    }
}
