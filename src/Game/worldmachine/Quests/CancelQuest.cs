using Fallow.Engine.Platform;
using Fallow.Game.WorldMachine;

namespace Fallow.Game.QuestSystem;

/// Cancels a quest through the quest holder when its node is entered.
[MenuLocation("Quest system/Cancel quest")]
public class CancelQuest : WorldMachine.Action, IOnEnterHandler
{
    public QuestStateMachine? quest;

    public virtual void OnEnter(Transition? transition)
    {
        var holder = PlayerQuestsHolder.Instance;
        if (holder == null)
        {
            Log.Error("No quest holder in scene");
            return;
        }
        holder!.CancelQuest(quest);
    }
}
